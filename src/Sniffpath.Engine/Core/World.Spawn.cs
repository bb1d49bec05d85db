using System.Numerics;

namespace Sniffpath.Engine;

public sealed partial class World
{
    private readonly Dictionary<IRunStateAsset, IRunStateAsset> runCopies = new(ReferenceEqualityComparer.Instance);

    /// <summary>This world's own copy of a shared asset with run state (made on first use); a copy maps to itself.</summary>
    public IRunStateAsset RunCopyOf(IRunStateAsset shared)
    {
        if (runCopies.TryGetValue(shared, out var own)) return own;
        if (runCopies.ContainsValue(shared)) return shared;
        own = shared.CopyForRun();
        runCopies[shared] = own;
        return own;
    }

    /// <summary>A copy of <paramref name="template"/> as a root, with the template's own position and rotation.</summary>
    public SceneObject Spawn(SceneObject template)
    {
        var copy = Cloner.Clone(template, RunCopyOf);
        return Add(copy);
    }

    /// <summary>A copy of <paramref name="template"/> as a root at a world position and z rotation (degrees).</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, float rotation)
    {
        var copy = Cloner.Clone(template, RunCopyOf);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        return Add(copy);
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public SceneObject Spawn(SceneObject template, Transform parent)
    {
        var copy = Cloner.Clone(template, RunCopyOf);
        return AddUnder(copy, parent.SceneObject);
    }
}
