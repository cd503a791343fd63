namespace PedalFlip;

/// <summary>One game per data folder: an exclusive OS lock on "pedalflip.lock" in the folder, held for the whole
/// run. The operating system drops it when the process ends, however it ends, so a crash never leaves the folder
/// locked. Also taken by commands that change the store (prefs reset) while no game runs.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pedalflip.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the lock, or returns null with the reason when another process holds it (or the file
    /// cannot be opened).</summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a share-deny lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return new DataFolderLock(stream);
        }
        catch (IOException)
        {
            problem = $"another Pedal Flip is running on the data folder '{folder}'";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"the data folder '{folder}' cannot be locked: {e.Message}";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
