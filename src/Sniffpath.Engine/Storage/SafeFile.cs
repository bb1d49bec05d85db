using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sniffpath.Engine.Storage;

/// <summary>
/// The ways the game writes in its data folder, made so that a symbolic link planted there cannot
/// send a write to a file elsewhere: new files are created exclusively (a link at the name makes
/// the creation fail instead of being followed), whole files are replaced by renaming a fresh
/// temporary file over them (a rename replaces a link, it never writes through it), and appends
/// open an existing file without following a link. After a rename the folder itself is flushed
/// where the system allows it, so a power cut cannot lose the rename.
/// </summary>
public static class SafeFile
{
    private static readonly UnixFlags? Unix = UnixFlags.OfThisSystem();

    /// <summary>Raised after a folder was flushed to disk (tests watch the order of a replace).</summary>
    internal static event Action<string>? FolderFlushed;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: written to <c>path.tmp</c>
    /// (created exclusively, after removing whatever an interrupted write left there), flushed to
    /// disk, renamed over the old file, then the folder is flushed. A crash at any point leaves
    /// either the old file or the new one. <paramref name="beforeRename"/> runs between the flush and
    /// the rename (tests use it to interrupt a write).
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        var copy = bytes.ToArray();
        Replace(path, stream => stream.Write(copy), beforeRename);
    }

    /// <summary>
    /// The same replace, with the temporary file filled by <paramref name="write"/> as a stream (for a
    /// file too large to build in memory first).
    /// </summary>
    public static void Replace(string path, Action<Stream> write, Action? beforeRename = null)
    {
        var temp = path + ".tmp";
        // Deleting a link removes the link itself, never its target.
        File.Delete(temp);
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            write(stream);
            stream.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke();
        File.Move(temp, path, overwrite: true);
        FlushFolder(FolderOf(path));
    }

    /// <summary>Creates <paramref name="path"/> holding <paramref name="bytes"/>; throws <see cref="IOException"/> if anything (a link included) already has that name.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        FlushFolder(FolderOf(path));
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it when missing, positioned at its end.
    /// A symbolic link, or anything that is not a regular file, is refused with an
    /// <see cref="IOException"/>. When the file's last line lacks its newline (a crash or a full
    /// disk tore it), a newline is written first, so what is appended starts on a line of its own.
    /// </summary>
    public static FileStream OpenForAppend(string path)
    {
        var stream = OpenExistingOrNew(path);
        try
        {
            if (!stream.CanSeek) throw new IOException($"{path} is not a regular file.");
            var length = stream.Seek(0, SeekOrigin.End);
            if (length > 0)
            {
                Span<byte> last = stackalloc byte[1];
                if (RandomAccess.Read(stream.SafeFileHandle, last, length - 1) == 1 && last[0] != (byte)'\n')
                {
                    stream.WriteByte((byte)'\n');
                    stream.Flush();
                }
            }
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Flushes a folder's entries (a rename, a new file) to disk. Returns false where the system
    /// offers no such flush (Windows, whose file system journals the rename itself) or refuses it.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (Unix is null) return false;
        var fd = NativeMethods.open(folder, 0, 0);
        if (fd < 0) return false;
        try
        {
            if (NativeMethods.fsync(fd) != 0) return false;
        }
        finally
        {
            _ = NativeMethods.close(fd);
        }
        FolderFlushed?.Invoke(folder);
        return true;
    }

    private static string FolderOf(string path) =>
        System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".";

    private static FileStream OpenExistingOrNew(string path)
    {
        // Two tries: the file may vanish between looking and opening.
        for (var attempt = 0; ; attempt++)
        {
            if (!File.Exists(path) && !IsLink(path))
            {
                try
                {
                    return new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite);
                }
                catch (IOException) when (File.Exists(path) || IsLink(path))
                {
                    // Made by another writer meanwhile: opened below like any existing file.
                }
            }
            try
            {
                return OpenExistingNoFollow(path);
            }
            catch (FileNotFoundException) when (attempt == 0)
            {
            }
        }
    }

    private static FileStream OpenExistingNoFollow(string path)
    {
        if (Unix is { } flags)
        {
            var fd = NativeMethods.open(path, flags.ReadWrite | flags.Append | flags.NoFollow | flags.CloseOnExec, 0);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                var why = Marshal.GetPInvokeErrorMessage(errno);
                if (errno == flags.TooManyLinks) throw new IOException($"{path} is a symbolic link; it is not followed.");
                if (errno == UnixFlags.NoEntry) throw new FileNotFoundException($"{path}: {why}", path);
                if (errno is UnixFlags.AccessDenied or UnixFlags.NotPermitted) throw new UnauthorizedAccessException($"{path}: {why}");
                throw new IOException($"{path}: {why}");
            }
            return new FileStream(new SafeFileHandle((IntPtr)fd, ownsHandle: true), FileAccess.ReadWrite);
        }
        // Elsewhere the link is looked for first; a link there needs rights that a planted file does not have.
        if (IsLink(path)) throw new IOException($"{path} is a symbolic link; it is not followed.");
        return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The flag values of this system and processor; null where they are not known here.</summary>
    private sealed record UnixFlags(int ReadWrite, int Append, int NoFollow, int CloseOnExec, int TooManyLinks)
    {
        public const int NotPermitted = 1;
        public const int NoEntry = 2;
        public const int AccessDenied = 13;

        public static UnixFlags? OfThisSystem()
        {
            if (OperatingSystem.IsLinux())
            {
                return RuntimeInformation.ProcessArchitecture switch
                {
                    Architecture.X64 or Architecture.X86 => new UnixFlags(2, 0x400, 0x20000, 0x80000, 40),
                    Architecture.Arm or Architecture.Arm64 => new UnixFlags(2, 0x400, 0x8000, 0x80000, 40),
                    _ => null,
                };
            }
            if (OperatingSystem.IsMacOS()) return new UnixFlags(2, 0x8, 0x100, 0x1000000, 62);
            return null;
        }
    }

    /// <summary>The few system calls .NET does not offer: opening without following a link, and flushing a folder.</summary>
    private static class NativeMethods
    {
        // No file is ever created through open here, so its optional third argument (the mode) is never read.
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }
}
