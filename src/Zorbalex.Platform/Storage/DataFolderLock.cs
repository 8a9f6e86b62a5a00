using System.Globalization;
using System.Text;

namespace Zorbalex.Platform.Storage;

/// <summary>
/// The one copy of the game that may use a data folder: a lock file held open, unshared, for the life of the
/// process. Two copies on one folder would each save over the other's progress. The lock is the operating
/// system's (an exclusive file lock), so it goes with the process however it ends — a kill included — and a
/// lock file left behind by a dead process stands in nobody's way.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zorbalex.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock; none, with why in words, when another copy holds it (<paramref name="inUse"/>) or the lock file cannot be made.</summary>
    public static DataFolderLock? TryTake(string folder, out string why, out bool inUse)
    {
        why = "";
        inUse = false;
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // who holds it, for a person looking at the folder; the lock itself is the open file
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush(true);
            return new DataFolderLock(file);
        }
        catch (IOException) when (File.Exists(path))
        {
            why = $"another copy of the game is using the data folder {folder}";
            inUse = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the lock file {path} cannot be made ({(e is UnauthorizedAccessException ? "no permission" : e.Message)})";
        }
        return null;
    }

    public void Dispose() => _file.Dispose();
}
