using System.Runtime.InteropServices;

namespace Sniffpath.Game.Replay;

/// <summary>
/// Reads a file named on the command line only when it is a regular file of bounded size. A FIFO
/// would block the open until some writer appears, and a device such as /dev/zero never ends, so
/// the kind of file is asked of the system before it is opened, and the read stops one byte past
/// the limit whatever the file claims its size is.
/// </summary>
public static class RegularFile
{
    /// <summary>The bytes of <paramref name="path"/>; throws <see cref="IOException"/> with a one-line reason otherwise.</summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        var kind = KindOf(path);
        if (kind is not (null or "regular file"))
            throw new IOException(kind == "missing" ? "no such file" : $"is a {kind}, not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        if (stream.CanSeek && stream.Length > maxBytes) throw new IOException(TooLarge(maxBytes));
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, stream.CanSeek ? stream.Length + 1 : 64 * 1024)];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                // The file grew after its size was read, or it never said its size.
                if (filled > maxBytes) throw new IOException(TooLarge(maxBytes));
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        if (filled > maxBytes) throw new IOException(TooLarge(maxBytes));
        Array.Resize(ref buffer, filled);
        return buffer;
    }

    private static string TooLarge(int maxBytes) => $"is larger than {Describe(maxBytes)}";

    /// <summary>A size in words: "16 MB", "512 KB", "300 bytes".</summary>
    public static string Describe(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KB"
        : $"{bytes} bytes";

    /// <summary>
    /// "regular file", "missing", "directory", "FIFO", "character device", ... or null where the
    /// system cannot say (the read that follows is still bounded).
    /// </summary>
    public static string? KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows keeps no FIFOs or devices among the files of a folder.
            if (Directory.Exists(path)) return "directory";
            return File.Exists(path) ? "regular file" : "missing";
        }
        try
        {
            // The runtime's own native layer (the one behind File.Exists) gives the file's type in
            // one fixed layout on every Unix, where the C library's stat structure differs by system.
            if (Stat(path, out var status) != 0) return File.Exists(path) || Directory.Exists(path) ? null : "missing";
            return (status.Mode & TypeMask) switch
            {
                RegularType => "regular file",
                0x4000 => "directory",
                0x1000 => "FIFO",
                0x2000 => "character device",
                0x6000 => "block device",
                0xC000 => "socket",
                _ => "special file",
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>The leading fields of the runtime's file status; the rest is room for what follows them.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 512)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);
}
