using Sniffpath.Engine.Storage;

namespace Sniffpath.Testing;

/// <summary>
/// A fresh folder of its own under the system's temporary folder, for one test (a data folder, a
/// content folder, an output file), removed with everything in it afterwards.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string purpose = "tests") =>
        Path = Directory.CreateTempSubdirectory("sniffpath-" + purpose + "-").FullName;

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Copies every folder and file under <paramref name="from"/> into <paramref name="to"/> (made if missing).</summary>
    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            System.IO.File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file)));
    }

    /// <summary>A store in this folder (to write a record before the game reads it).</summary>
    public KeyValueStore NewStore() => new(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { } // a file still held open by a failed test's world; the system cleans the temp folder
        catch (UnauthorizedAccessException) { }
    }
}
