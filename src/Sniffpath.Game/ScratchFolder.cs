namespace Sniffpath.Game;

/// <summary>A temporary folder for a run that must not touch the player's data; removed when disposed.</summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Something still holds a file (a log on a slow disk): leave the folder for the system to clean.
        }
    }
}
