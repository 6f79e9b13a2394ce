using System.Runtime.InteropServices;

namespace Skidline.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or power loss leaves either the old contents or the new, never a torn mix:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, the temporary file is renamed
/// over the old one, and the folder itself is flushed so the rename is durable too.
/// </summary>
public static partial class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> atomically; throws the I/O error on failure.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // A unique name, so two writers in one folder never share a temporary file.
        string temp = Path.Combine(dir, Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..12] + TempSuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushDirectory(dir);
    }

    /// <summary>Deletes temporary files an interrupted <see cref="WriteAllBytes"/> of <paramref name="path"/> left behind.</summary>
    /// <returns>How many were removed.</returns>
    public static int CleanLeftovers(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return 0;
        int removed = 0;
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(dir, Path.GetFileName(path) + ".*" + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (var file in leftovers)
        {
            if (IsTempName(Path.GetFileName(file), Path.GetFileName(path)) && TryDelete(file)) removed++;
        }
        return removed;
    }

    /// <summary>True for names <see cref="WriteAllBytes"/> gives its temporary files ("prefs.json.&lt;12 hex&gt;.tmp").</summary>
    internal static bool IsTempName(string name, string target)
    {
        if (!name.StartsWith(target + ".", StringComparison.Ordinal) || !name.EndsWith(TempSuffix, StringComparison.Ordinal))
            return false;
        var middle = name.AsSpan(target.Length + 1, name.Length - target.Length - 1 - TempSuffix.Length);
        if (middle.Length != 12) return false;
        foreach (char c in middle)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The rename lives in the folder's entry table; without flushing the folder a power loss can undo it.
    // Windows has no such call for folders (NTFS journals the rename), so this is for Linux and macOS.
    private static void FlushDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            // O_RDONLY | O_CLOEXEC, so a program started meanwhile does not inherit the descriptor.
            int fd = Open(dir, OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Best effort: the file itself is already flushed and renamed.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
