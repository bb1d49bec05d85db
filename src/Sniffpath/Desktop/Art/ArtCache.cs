using System.Security.Cryptography;
using System.Text;
using Sniffpath.Engine.Storage;
using Sniffpath.Game.Art;

namespace Sniffpath.Desktop.Art;

/// <summary>
/// The baked sprites kept between starts: one file of raw texels with their mipmaps, named by a hash
/// of the art's code and every sprite's name and size, so a build that draws anything differently
/// bakes afresh. A missing, short or foreign file only means drawing again; the file is written to a
/// temporary name and renamed, so a start that ends mid-write leaves no broken cache behind.
/// </summary>
public sealed class ArtCache : IDisposable
{
    private const uint Magic = 0x31415053; // "SPA1"

    private readonly string path;
    private readonly Action<string> log;
    private readonly Dictionary<string, (int Width, int Height, long Offset, int Length)> index = new(StringComparer.Ordinal);
    private readonly List<(SpriteArt Art, int Width, int Height, byte[] Levels)> baked = new();
    private FileStream? file;
    private byte[] buffer = [];

    private ArtCache(string path, Action<string> log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>The cache of this build's art in <paramref name="folder"/> (read when present).</summary>
    public static ArtCache Open(string folder, Action<string> log)
    {
        var cache = new ArtCache(Path.Combine(folder, $"art-{BuildKey()}.bin"), log);
        cache.ReadIndex();
        return cache;
    }

    /// <summary>The sprite from the file, or null when the file lacks it (or cannot be read).</summary>
    public BakedSprite? Load(SpriteArt art)
    {
        if (file is null || !index.TryGetValue(art.Name, out var entry)) return null;
        var (q, width, height) = SpriteCatalog.BakeSize(art);
        if (entry.Width != width || entry.Height != height || entry.Length != Mipmaps.TotalBytes(width, height)) return null;
        try
        {
            if (buffer.Length < entry.Length) buffer = new byte[entry.Length];
            file.Position = entry.Offset;
            file.ReadExactly(buffer, 0, entry.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return SpriteCatalog.Upload(art, q, width, height, buffer.AsSpan(0, entry.Length));
    }

    /// <summary>Keeps a freshly baked sprite for the file written by <see cref="Finish"/>.</summary>
    public void Add(SpriteArt art, int width, int height, byte[] levels) => baked.Add((art, width, height, levels));

    /// <summary>Closes the file; if anything was baked afresh, writes the whole cache anew.</summary>
    public void Finish()
    {
        if (baked.Count == 0)
        {
            file?.Dispose();
            file = null;
            return;
        }
        // Sprites still served from the old file are copied over before it is closed.
        var all = new List<(string Name, int Width, int Height, byte[] Levels)>();
        foreach (var (name, entry) in index)
            if (!baked.Exists(b => b.Art.Name == name) && Read(entry) is { } levels) all.Add((name, entry.Width, entry.Height, levels));
        file?.Dispose();
        file = null;
        foreach (var b in baked) all.Add((b.Art.Name, b.Width, b.Height, b.Levels));
        baked.Clear();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written like every file of the data folder: a link planted there is never written through.
            SafeFile.Replace(path, output =>
            {
                using var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
                w.Write(Magic);
                w.Write(all.Count);
                foreach (var (name, width, height, levels) in all)
                {
                    w.Write(name);
                    w.Write(width);
                    w.Write(height);
                    w.Write(levels.Length);
                }
                foreach (var entry in all) w.Write(entry.Levels);
            });
            // Caches of other builds are of no further use.
            foreach (var old in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, "art-*.bin"))
                if (old != path) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The baked art could not be kept in '{path}' ({e.Message}); it is drawn again next start.");
            try { File.Delete(path + ".tmp"); } catch (Exception) { /* nothing more to do */ }
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }

    private byte[]? Read((int Width, int Height, long Offset, int Length) entry)
    {
        if (file is null) return null;
        try
        {
            var levels = new byte[entry.Length];
            file.Position = entry.Offset;
            file.ReadExactly(levels);
            return levels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void ReadIndex()
    {
        if (!File.Exists(path)) return;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var r = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
            if (r.ReadUInt32() != Magic) throw new InvalidDataException("not a cache file");
            var count = r.ReadInt32();
            if (count < 0 || count > 100_000) throw new InvalidDataException("bad count");
            var entries = new List<(string, int, int, int)>();
            for (var i = 0; i < count; i++) entries.Add((r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()));
            var offset = file.Position;
            foreach (var (name, width, height, length) in entries)
            {
                if (width <= 0 || height <= 0 || length < 0) throw new InvalidDataException("bad entry");
                index[name] = (width, height, offset, length);
                offset += length;
            }
            if (offset > file.Length) throw new InvalidDataException("the file is cut short");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            log($"The baked art in '{path}' could not be read ({e.Message}); it is drawn again.");
            index.Clear();
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Changes with any change of the code that draws or bakes the art, or of the art list.</summary>
    private static string BuildKey()
    {
        var b = new StringBuilder();
        // The drawings (the game's art) and the baking (this program) are both code.
        b.Append(typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId).Append(typeof(ArtBook).Assembly.ManifestModule.ModuleVersionId);
        foreach (var art in ArtBook.Create().Entries.Values)
            b.Append('|').Append(art.Name).Append(':').Append(art.Width).Append('x').Append(art.Height).Append('@').Append(art.TextureLongSide).Append('/').Append(art.Border);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(b.ToString())))[..16].ToLowerInvariant();
    }
}
