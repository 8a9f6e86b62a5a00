/*
 * Tells a grown-up what is stored about a profile and lets them export, erase or replace it. Show
 * must come first, since it sets the profile that the later presses act on. Erase and Import share
 * one armed state: the first press arms and asks, the second acts, and turning to another action
 * disarms. Both end by restarting the running session if it tracks the changed profile, while
 * Export only reads. Outcomes are told through the Status label.
 */
using System.Globalization;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Parents;

/// <summary>
/// The privacy page: what is recorded and where, whether anything is uploaded, and a profile's export, import and
/// erasure. Erasing and importing over a profile ask for a second press.
/// </summary>
[Needs(typeof(Analytics), typeof(UsersController))]
public sealed class UIParentsPrivacyPage : Component, IParentsPage
{
    public const string ExportFolder = "exports";
    public const string ImportFolder = "import";

    public Label? Explanation, Status, EraseLabel, ImportLabel;

    /// <summary>
    /// Counted from 0 in storage and logs; the texts on the page add 1, so 0 reads as "Profile 1".
    /// </summary>
    private int _profile;
    /// <summary>
    /// The action waiting for its second press: "erase", "import" or null. One field for both means
    /// that arming one cancels the other.
    /// </summary>
    private string? _armed;

    /// <summary>
    /// Null when the run has no data folder; Export and Import test for that before they build a
    /// path.
    /// </summary>
    public string? DataFolder => Analytics.DataDirectory(Scene);

    public void Show(int profile, bool fromZero)
    {
        _profile = profile;
        // Without this, a first press made for one profile could be confirmed after the page has
        // turned to another.
        Disarm();
        if (Status != null) Status.Text = "";
        if (Explanation == null) return;
        var folder = DataFolder ?? "(this run keeps nothing: it has no data folder)";
        var store = Analytics.Instance.Service as SqliteEventStore;
        var upload = store?.CollectorUrl is { } url
            ? "Events are uploaded to " + Host(url) + "; erasing here cannot take back what was sent there."
            : "Nothing is uploaded: no collector is configured.";
        var ids = Analytics.Instance.IdentifierServiceUrl is { } ids1 ? " Each profile's identifier comes from " + Host(ids1) + "." : "";
        Explanation.Text =
            "Recorded: each level's stars, the stones fed (letter wanted, stone fed, right or wrong), play time, and the answers of the letter-sound checks.\n"
            + "Kept on this computer only, in " + folder + " (preferences.json and events.db).\n"
            + upload + ids + "\n"
            + "Export writes Profile " + (profile + 1).ToString(CultureInfo.InvariantCulture) + " to one file in " + Path.Combine(folder, ExportFolder)
            + ". To read a file in, put it alone in " + Path.Combine(folder, ImportFolder) + " and press Import.";
    }

    /// <summary>
    /// Shortens an absolute address to its host for display; text that does not parse as one is
    /// shown unchanged.
    /// </summary>
    private static string Host(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.Host : url;

    private void Say(string text)
    {
        if (Status != null) Status.Text = text;
    }

    private void Disarm()
    {
        _armed = null;
        if (EraseLabel != null) EraseLabel.Text = "Erase";
        if (ImportLabel != null) ImportLabel.Text = "Import";
    }

    /// <summary>
    /// Returns the path of the written file, or null when there is no data folder or the writing
    /// failed; Status tells which.
    /// </summary>
    public string? Export()
    {
        Disarm();
        if (DataFolder == null)
        {
            Say("This run has no data folder to write to.");
            return null;
        }
        var events = EventHistory.Read(Analytics.Instance.Service, _profile);
        // Taken once, so the file's name and its contents carry the same moment.
        var now = Scene.WallClock.Now;
        var file = Path.Combine(DataFolder, ExportFolder, ProfileArchive.FileName(_profile, now));
        try
        {
            // Does nothing when the folder already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, ProfileArchive.Export(Scene.Prefs, events, _profile, now));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("The file could not be written: " + e.Message);
            return null;
        }
        Say("Written: " + file);
        Log.Write("Parents: profile " + _profile.ToString(CultureInfo.InvariantCulture) + " exported to " + file);
        return file;
    }

    public void Erase()
    {
        // Pressing Erase, Import, Erase asks again, because the Import press in between has
        // cleared or replaced the armed state.
        if (_armed != "erase")
        {
            Disarm();
            _armed = "erase";
            if (EraseLabel != null) EraseLabel.Text = "Press again";
            Say("Press Erase again to delete Profile " + (_profile + 1).ToString(CultureInfo.InvariantCulture) + "'s progress, events and identifier for good.");
            return;
        }
        Disarm();
        ProfileArchive.Erase(Scene.Prefs, Analytics.Instance.Service, _profile);
        // Comes after the erasure, so that the session starts from the emptied profile.
        Restarted();
        Say("Profile " + (_profile + 1).ToString(CultureInfo.InvariantCulture) + " is erased.");
        Log.Write("Parents: profile " + _profile.ToString(CultureInfo.InvariantCulture) + " erased");
    }

    public void Import()
    {
        var folder = DataFolder == null ? null : Path.Combine(DataFolder, ImportFolder);
        var files = folder != null && Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>();
        // Checked on both presses. With no file or several it is unclear what to import, so the
        // page disarms and says what to change.
        if (files.Length != 1)
        {
            Disarm();
            Say(files.Length == 0 ? "Put the exported file in " + (folder ?? "the data folder's import folder") + " first." : "Leave only one file in " + folder + ".");
            return;
        }
        if (_armed != "import")
        {
            Disarm();
            _armed = "import";
            if (ImportLabel != null) ImportLabel.Text = "Press again";
            Say("Press Import again to replace Profile " + (_profile + 1).ToString(CultureInfo.InvariantCulture) + " with " + Path.GetFileName(files[0]) + ".");
            return;
        }
        Disarm();
        Say(ImportFile(files[0]));
    }

    /// <summary>Reads a file into the profile shown, when it checks out; says what happened.</summary>
    public string ImportFile(string file)
    {
        byte[] bytes;
        try
        {
            // The length is checked before reading, so an oversized file is not loaded into
            // memory.
            if (new FileInfo(file).Length > ProfileArchive.MaxFileBytes) return "The file is too large to be a profile.";
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "The file could not be read: " + e.Message;
        }
        var contents = ProfileArchive.Read(bytes, out var problem);
        // Nothing has been stored up to here, so a rejected file leaves the profile as it was.
        if (contents == null)
        {
            Log.Write("Parents: " + file + " was not imported: " + problem);
            return "Not imported: " + problem + ".";
        }
        ProfileArchive.Write(contents, Scene.Prefs, Analytics.Instance.Service, _profile);
        Restarted();
        Log.Write("Parents: " + file + " imported into profile " + _profile.ToString(CultureInfo.InvariantCulture) + ": " + ProfileArchive.Describe(contents));
        return "Imported into Profile " + (_profile + 1).ToString(CultureInfo.InvariantCulture) + ": " + ProfileArchive.Describe(contents) + ".";
    }

    /// <summary>The running session counted the profile as it was: it starts afresh from what is stored now.</summary>
    private void Restarted()
    {
        var sessions = Analytics.Instance.Sessions;
        // A session that tracks another profile is left running, since its stored data did not
        // change.
        if (sessions.TrackedProfile == _profile) sessions.Start(_profile);
    }
}
