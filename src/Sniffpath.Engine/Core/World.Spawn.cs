using System.Numerics;

namespace Sniffpath.Engine;

public sealed partial class World
{
    /// <summary>A copy of <paramref name="template"/> as a root, with the template's own position and rotation.</summary>
    public SceneObject Spawn(SceneObject template)
    {
        var copy = Cloner.Clone(template);
        return Add(copy);
    }

    /// <summary>A copy of <paramref name="template"/> as a root at a world position and z rotation (degrees).</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, float rotation)
    {
        var copy = Cloner.Clone(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        return Add(copy);
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public SceneObject Spawn(SceneObject template, Transform parent)
    {
        var copy = Cloner.Clone(template);
        return AddUnder(copy, parent.SceneObject);
    }
}
