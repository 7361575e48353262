using System.Runtime.InteropServices;

namespace Reef.Storage;

/// <summary>
/// One game at a time on a data folder: an exclusive lock on its file "lock", held for the whole run. The system
/// lets go of the lock when the process ends however it ends, so a copy that was killed never blocks the next start.
/// The file holds the number of the process that holds it, to name it to the one that is refused.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "lock";

    private int _fd;

    private FolderLock(int fd, string path)
    {
        _fd = fd;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock (the folder is made if needed); null when another process holds it, with that
    /// process's number in <paramref name="holder"/> (0 when it cannot be told). Throws IOException when the
    /// folder cannot be made or the file opened.
    /// </summary>
    public static FolderLock? TryTake(string folder, out int holder)
    {
        holder = 0;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        // The file is opened by hand: the runtime's own file streams take a shared lock of their own on it, which
        // would refuse the second copy before it could read who holds the file.
        if (OperatingSystem.IsWindows()) return new FolderLock(-1, path);
        const int O_RDWR = 2, O_CREAT = 0x40, O_CLOEXEC = 0x80000;
        var fd = Posix.Open(path, O_RDWR | O_CREAT | O_CLOEXEC, 0x1A4 /* 0644 */);
        if (fd < 0) throw new IOException($"cannot open {path} (error {Marshal.GetLastPInvokeError()})");
        const int LOCK_EX = 2, LOCK_NB = 4;
        if (Posix.Flock(fd, LOCK_EX | LOCK_NB) != 0)
        {
            holder = ReadHolder(fd);
            Posix.Close(fd);
            return null;
        }
        var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        Posix.Ftruncate(fd, 0);
        Posix.Pwrite(fd, pid, pid.Length, 0);
        return new FolderLock(fd, path);
    }

    private static int ReadHolder(int fd)
    {
        var buffer = new byte[32];
        var n = Posix.Pread(fd, buffer, buffer.Length, 0);
        return n > 0 && int.TryParse(System.Text.Encoding.ASCII.GetString(buffer, 0, (int)n).Trim(), out var pid) ? pid : 0;
    }

    /// <summary>Lets go of the lock (the file stays: removing it could let a third copy in beside a second).</summary>
    public void Dispose()
    {
        if (_fd < 0) return;
        Posix.Close(_fd);
        _fd = -1;
    }

    private static class Posix
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static extern int Flock(int fd, int operation);

        [DllImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
        public static extern int Ftruncate(int fd, long length);

        [DllImport("libc", EntryPoint = "pwrite", SetLastError = true)]
        public static extern nint Pwrite(int fd, byte[] buffer, nint count, long offset);

        [DllImport("libc", EntryPoint = "pread", SetLastError = true)]
        public static extern nint Pread(int fd, byte[] buffer, nint count, long offset);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
