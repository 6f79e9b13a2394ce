using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skidline.Engine.Storage;

/// <summary>
/// Reads a file the player (or anyone) may have replaced with something that is not a file: a pipe that never
/// opens, a device that never ends, a folder. Only an ordinary file of at most a given size is read; anything
/// else throws <see cref="IOException"/> saying what it is, without waiting on it or reading it to the end.
/// </summary>
internal static partial class BoundedFile
{
    public static byte[] ReadRegular(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        using var stream = Open(path);
        // A pipe or a terminal cannot seek; a device such as /dev/zero seeks but reports no length and still reads.
        if (!stream.CanSeek) throw new IOException("it is not an ordinary file");
        long length = stream.Length;
        if (length > maxBytes)
            throw new IOException("it is larger than " + (maxBytes / (1024 * 1024)) + " MiB");
        var bytes = new byte[length + 1];
        int total = 0;
        for (int n; total < bytes.Length && (n = stream.Read(bytes, total, bytes.Length - total)) > 0;)
            total += n;
        if (total > length) throw new IOException("it is not an ordinary file (it reads more than its size)");
        return total == bytes.Length ? bytes : bytes[..total];
    }

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        // Non-blocking, so opening a pipe with no writer returns at once instead of waiting for one.
        int flags = OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : 0x800 | 0x80000; // O_NONBLOCK | O_CLOEXEC
        int fd = OpenNative(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == 2) throw new FileNotFoundException(message, path); // ENOENT
            if (errno == 20) throw new DirectoryNotFoundException(message); // ENOTDIR: a file stands where a folder should
            if (errno == 13 || errno == 1) throw new UnauthorizedAccessException(message); // EACCES, EPERM
            throw new IOException(message);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenNative(string path, int flags);
}
