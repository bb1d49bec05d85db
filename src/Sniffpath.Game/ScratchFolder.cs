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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The run has finished by now; a folder in the temporary area that will not go is not worth failing it for.
        }
    }
}
