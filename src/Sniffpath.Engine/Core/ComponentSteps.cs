namespace Sniffpath.Engine;

/// <summary>Called once per rendered frame, after the fixed steps and the start steps (frame order step 4).</summary>
public interface IFrameStep
{
    void Update();
}

/// <summary>Called once per fixed physics step, before the physics world is stepped.</summary>
public interface IFixedStep
{
    void FixedUpdate();
}

/// <summary>
/// Called when a physical contact between a body of this object and another body begins.
/// Delivered after the physics step that found it, never from inside the physics engine.
/// </summary>
public interface IContactBegin
{
    void OnContactBegin(SceneObject other);
}

/// <summary>
/// Marks a field that content sets and that spawning copies, although it is not public
/// (the engine copies public instance fields and fields with this mark, nothing else).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;

/// <summary>
/// Marks a public field that content never sets and spawning never copies (run-time state).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute;

/// <summary>
/// An asset: shared content (clips, sprites, templates, configuration) that copies of scene
/// objects reference rather than duplicate.
/// </summary>
public interface IAsset
{
    string AssetName { get; }
}

/// <summary>
/// An asset whose values change while a world runs (a mixer's volumes). Content is loaded once and
/// may be shared by several worlds, so every world works on a copy of its own, made the first time
/// a scene or spawned template of that world refers to the asset.
/// </summary>
public interface IRunStateAsset : IAsset
{
    /// <summary>A fresh copy with the values the asset was loaded with.</summary>
    IRunStateAsset CopyForRun();
}
