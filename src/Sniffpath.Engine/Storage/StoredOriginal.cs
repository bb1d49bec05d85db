using System.Security.Cryptography;
using System.Text;

namespace Sniffpath.Engine.Storage;

/// <summary>
/// Keeping the original of a stored record that had to be repaired, so that nothing a player had is
/// lost to a repair: the text goes to <c>KEY-unreadable-HASH.json</c> beside the store (once per
/// distinct text), and one error line says why and where it went.
/// </summary>
public static class StoredOriginal
{
    /// <summary>
    /// Keeps <paramref name="text"/>, the record stored under <paramref name="key"/>, and logs
    /// <paramref name="why"/>. When the store already kept the file's original bytes
    /// (<paramref name="originalKeptIn"/>), the line points there instead; without a folder (a store
    /// that cannot write) the text goes into the line itself.
    /// </summary>
    public static void Keep(string key, string text, string? folder, string? originalKeptIn, Logger log, string why)
    {
        if (originalKeptIn is not null)
        {
            log.Error($"{why}; the original bytes are kept in {originalKeptIn}.");
            return;
        }
        if (folder is null)
        {
            log.Error($"{why}; the original text was: {text}");
            return;
        }
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..12].ToLowerInvariant();
        var path = Path.Combine(folder, $"{key}-unreadable-{hash}.json");
        try
        {
            // Same name, same text: a regular file there already holds it. A link there is replaced, never written through.
            if (!File.Exists(path) || new FileInfo(path).LinkTarget is not null) KeyValueStore.WriteAtomically(path, text);
            log.Error($"{why}; the original text is kept in {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{why}; the original text could not be kept ({e.Message}): {text}");
        }
    }
}
