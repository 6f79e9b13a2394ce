namespace Skidline.Engine.App;

/// <summary>
/// Keeps a second copy of the game off a data folder that one copy already uses: each would overwrite the
/// other's progress with its own stale copy. The lock is the operating system's lock on an open file
/// (<see cref="ProductIdentity.LockFileName"/>), so it ends with the process however that ends; the file left behind means nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private FileStream? stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>The one sentence a second copy says.</summary>
    public static string HeldMessage(string dataDir, ProductIdentity identity) =>
        identity.Name + " is already running with the data folder " + dataDir + "; close that copy first " +
        "(or give this one its own --data-dir DIR).";

    /// <summary>
    /// Takes the folder's lock: the lock, or null with <paramref name="held"/> true when another process holds it.
    /// A folder that cannot hold the file (read-only, a full disk) gives null with <paramref name="held"/> false:
    /// the game still runs, and its saves report their own trouble.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, ProductIdentity identity, out bool held)
    {
        held = false;
        string path = Path.Combine(dataDir, identity.LockFileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            // FileShare.None is an exclusive lock of the whole file on every platform (flock on Unix).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (IOException) when (File.Exists(path))
        {
            held = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
