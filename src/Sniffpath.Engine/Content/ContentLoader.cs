using System.Reflection;

namespace Sniffpath.Engine.Content;

/// <summary>
/// Reads every content file under a content root into a <see cref="ContentLibrary"/>, checking it
/// as it goes: the first mistake stops the load with a <see cref="ContentException"/> that names the
/// file and the place inside it. Component and data asset classes are found by simple class name
/// in the engine's assembly and the assemblies given here. One loader can load several times;
/// each load starts from a copy of the given catalog, so loads do not see each other's assets.
/// </summary>
public sealed class ContentLoader
{
    private readonly AssetCatalog assets;
    private readonly ContentTypes types;

    public ContentLoader(AssetCatalog assets, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assets);
        this.assets = assets;
        types = new ContentTypes(new[] { typeof(Component).Assembly }.Concat(assemblies));
    }

    /// <summary>
    /// Loads every <c>*.json</c> under <paramref name="contentRoot"/> except under <c>inputs/</c>.
    /// Files are named in messages by the root folder's name and their path below it
    /// (<c>content/levels/level03.json</c>).
    /// </summary>
    public ContentLibrary Load(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        var root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        var rootName = Path.GetFileName(root);
        if (!Directory.Exists(root))
            throw new ContentException(rootName.Length == 0 ? root : rootName, "", $"the content folder '{root}' does not exist");
        var files = ContentFile.ReadAll(root, rootName);
        try
        {
            return new LoadSession(root, files, assets.Copy(), types).Run();
        }
        finally
        {
            foreach (var f in files) f.Dispose();
        }
    }
}
