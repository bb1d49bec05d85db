using System.Numerics;

namespace Sniffpath.Engine;

/// <summary>
/// Position, z rotation (degrees) and scale of a scene object relative to its parent.
/// World values are derived on read by walking the parent chain; hierarchies in this game
/// are a handful of levels deep, so nothing is cached.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Raised version counter: bumps on every write, so followers (bodies) can tell a move.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    /// <summary>World position. z is carried through unchanged by the 2D parent chain.</summary>
    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            if (parent is null) return localPosition;
            var p = parent.TransformPoint(new Vector2(localPosition.X, localPosition.Y));
            return new Vector3(p, parent.Position.Z + localPosition.Z);
        }
        set
        {
            var parent = Parent;
            if (parent is null) { LocalPosition = value; return; }
            var p = parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(p, value.Z - parent.Position.Z);
        }
    }

    /// <summary>World z rotation in degrees: the sum of the local rotations up the chain.</summary>
    public float Rotation
    {
        get => (Parent?.Rotation ?? 0f) + localRotation;
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    /// <summary>Euler angles in degrees, normalised to [0, 360) like an editor shows them; x and y are always 0 in 2D.</summary>
    public Vector3 EulerAngles
    {
        get => new(0, 0, NormalizeDegrees(Rotation));
        set => Rotation = value.Z;
    }

    /// <summary>Product of the local scales up the chain (per axis).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(localScale.X, localScale.Y);
            return Parent is { } parent ? s * parent.LossyScale : s;
        }
    }

    /// <summary>Local-to-world matrix of this transform (2D affine).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
            return Parent is { } parent ? local * parent.WorldMatrix : local;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        return Matrix3x2.Invert(WorldMatrix, out var inverse)
            ? Vector2.Transform(world, inverse)
            : Vector2.Zero;
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        Touch();
    }

    private void Touch() => Version++;

    public static float NormalizeDegrees(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return d;
    }

    public override string ToString() => $"Transform({SceneObject.Name})";
}
