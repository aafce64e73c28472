using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Penvale.Engine;

/// <summary>
/// Reads of files that a player or another program may have replaced: only a regular file is read (a
/// link to a device such as /dev/zero would read forever, a FIFO would block the game before its first
/// frame), and never more than a cap, whatever size the folder reports (a device reports 0).
/// </summary>
public static class RegularFile
{
    /// <summary>The file's bytes; throws <see cref="IOException"/> (saying why) when it is not a regular file or holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var fs = OpenRead(path);
        var bytes = ReadToEnd(fs, path, maxBytes, null, out int length);
        return length == bytes.Length ? bytes : bytes.AsSpan(0, length).ToArray();
    }

    /// <summary>The file's text as UTF-8 (a byte-order mark dropped, bytes that are not UTF-8 replaced, as <see cref="File.ReadAllText(string)"/> does); throws as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var fs = OpenRead(path);
        // The bytes are only needed until they are decoded: small files borrow a shared buffer, so reading the
        // start's many small documents leaves no garbage but their text. A large one is read into its own.
        var pool = fs.Length <= PooledTextBytes ? ArrayPool<byte>.Shared : null;
        var bytes = ReadToEnd(fs, path, maxBytes, pool, out int length);
        try
        {
            ReadOnlySpan<byte> span = bytes.AsSpan(0, length);
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            return Encoding.UTF8.GetString(span);
        }
        finally { pool?.Return(bytes); }
    }

    private const int PooledTextBytes = 256 * 1024;

    // Reads sized by the length the file reports, so a file costs one array of its own size; a file that
    // reports less than it holds (one still being written, or a kernel file that reports 0) grows the array
    // as it is read, never past the cap.
    private static byte[] ReadToEnd(FileStream fs, string path, long maxBytes, ArrayPool<byte>? pool, out int length)
    {
        long reported = fs.Length;
        if (reported > maxBytes) throw new IOException($"{path} is larger than {maxBytes} bytes");
        int size = (int)Math.Max(reported, 0);
        var buffer = Take(pool, size == 0 ? (int)Math.Min(4096, maxBytes) : size);
        length = 0;
        Span<byte> probe = stackalloc byte[1];
        try
        {
            while (true)
            {
                // A borrowed buffer may be longer than asked for: never fill it past the cap.
                int room = (int)Math.Min(buffer.Length, maxBytes) - length;
                if (room == 0)
                {
                    // Full: is there more than the file reported?
                    if (fs.Read(probe) == 0) return buffer;
                    if (length + 1L > maxBytes) throw new IOException($"{path} is larger than {maxBytes} bytes");
                    var grown = Take(pool, (int)Math.Min(Math.Max(2L * buffer.Length, 4096), Math.Min(maxBytes, Array.MaxLength)));
                    buffer.AsSpan(0, length).CopyTo(grown);
                    pool?.Return(buffer);
                    buffer = grown;
                    buffer[length++] = probe[0];
                    continue;
                }
                int n = fs.Read(buffer, length, room);
                if (n <= 0) return buffer;
                length += n;
            }
        }
        catch
        {
            pool?.Return(buffer);
            throw;
        }
    }

    private static byte[] Take(ArrayPool<byte>? pool, int size) => pool?.Rent(size) ?? new byte[size];

    /// <summary>
    /// Opens a regular file for reading. On Linux the file is opened without waiting (a FIFO does not block)
    /// and its type is checked on the open file, so nothing can be swapped in between the check and the read.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new FileNotFoundException($"Could not find file '{path}'", path);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        }
        int fd = Native.open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Native.ENOENT || errno == Native.ENOTDIR) throw new FileNotFoundException($"Could not find file '{path}'", path);
            if (errno == Native.EACCES || errno == Native.EPERM) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied");
            throw new IOException($"{path} could not be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            CheckRegular(fd, path);
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens a file for appending (created with mode 0644 when missing) and for reading back its bytes with
    /// <see cref="RandomAccess"/>. A symbolic link at the name is not followed, and anything but a regular
    /// file is refused, so a link placed there cannot send the writes elsewhere.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        int fd = Native.open(path, Native.O_RDWR | Native.O_APPEND | Native.O_CREAT | Native.NoFollow | Native.O_NONBLOCK | Native.O_CLOEXEC, 0x1A4);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Native.ELOOP) throw new IOException($"{path} is a symbolic link; it is not followed");
            if (errno == Native.EACCES || errno == Native.EPERM) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied");
            throw new IOException($"{path} could not be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            CheckRegular(fd, path);
            var fs = new FileStream(handle, FileAccess.ReadWrite, 1);
            fs.Seek(0, SeekOrigin.End);
            return fs;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static void CheckRegular(int fd, string path)
    {
        var stat = new byte[256];
        if (Native.statx(fd, "", Native.AT_EMPTY_PATH, Native.STATX_TYPE, stat) != 0)
            throw new IOException($"{path} could not be examined ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        int mode = BitConverter.ToUInt16(stat, 28);
        if ((mode & Native.S_IFMT) != Native.S_IFREG) throw new IOException($"{path} is not a regular file ({KindOf(mode)})");
    }

    private static string KindOf(int mode) => (mode & Native.S_IFMT) switch
    {
        0x2000 => "a character device",
        0x6000 => "a block device",
        0x1000 => "a FIFO",
        0xC000 => "a socket",
        0x4000 => "a folder",
        _ => "not a plain file",
    };

    private static class Native
    {
        public const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        // The one flag used here whose value differs between Linux architectures.
        public static readonly int NoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        public const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 1;
        public const int S_IFMT = 0xF000, S_IFREG = 0x8000;
        public const int EPERM = 1, ENOENT = 2, EACCES = 13, ENOTDIR = 20, ELOOP = 40;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        // statx has one layout on every Linux architecture, unlike stat.
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, byte[] buffer);
    }
}
