namespace Zorbalex.Game.Services;

/// <summary>
/// Where the game was installed from: the text the launcher was given, or else the file an installer may leave in
/// the data folder (<see cref="FileName"/>). Read once per launch; stored whole, reported by its first 90 characters.
/// </summary>
public static class InstallReferrer
{
    public const string FileName = "install-referrer.txt";
    public const string StoredKey = "FirstOpenRefer";
    public const int ReportedLength = 90;
    /// <summary>A referrer is a short query text; anything longer is not one.</summary>
    public const int MaxFileBytes = 8 * 1024;

    public static void Query(Analytics analytics, string? optionText, string? dataDirectory)
    {
        string? text = optionText;
        if (text == null)
        {
            var path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
            if (path == null || !File.Exists(path)) return;
            try
            {
                var length = new FileInfo(path).Length;
                if (length > MaxFileBytes) throw new InvalidDataException($"{FileName} is {length} bytes, more than {MaxFileBytes}");
                text = File.ReadAllText(path).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                analytics.Log.Write("Install referrer details received!");
                analytics.Log.Write("Error occurred!");
                analytics.Log.Write("Exception message: " + e.Message);
                return;
            }
        }
        Received(analytics, text);
    }

    private static void Received(Analytics analytics, string text)
    {
        var log = analytics.Log;
        log.Write("Install referrer details received!");
        if (text.Length == 0) return;
        log.Write("Install referrer: " + text);
        analytics.Scene.Prefs.SetString(StoredKey, text);
        analytics.LogEvent(StoredKey,
            AnalyticsParameter.Of("referrer", text.Length > ReportedLength ? text[..ReportedLength] : text),
            AnalyticsParameter.Of("isFacebook", text.Contains("facebook", StringComparison.Ordinal) ? "true" : "false"));
    }
}
