/*
 * Supplies types for content tests to fill from data. Lever has fields ranging from plain numbers
 * to references, lists and a hook, and its small methods each change a counter or field, so a call
 * leaves a visible trace. PressPlate adds an interface and a check of its own values, while
 * TestSettings is an asset that can refer to another. Fragile, PlateBase and the two Dup classes
 * cover types that cannot be constructed or that share a name.
 */
using System.Numerics;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Engine.Tests.Content
{
    public enum LeverMode
    {
        off,
        slow,
        fast,
    }

    public interface IPressable
    {
        void Press();
    }

    /// <summary>A test component with a field of every kind content can set, and operations for hooks.</summary>
    public sealed class Lever : Component
    {
        public int count;
        public float weight;
        public bool locked;
        public string label = "";
        public LeverMode mode;
        public Color tint = Color.White;
        public Vector2 offset;
        public Vector3 anchor;
        public List<int> steps = new();
        public Vector2[] points = [];
        public SceneObject? door;
        public SceneObject[] doors = [];
        public Transform? pivot;
        public SpriteRenderer? face;
        public IPressable? pressable;
        public SceneObject? spawn;
        public Sprite? sprite;
        public AudioClip? clip;
        public AudioMixer? mixer;
        public TestSettings? settings;
        public Notch[] notches = [];
        public Dictionary<string, int> table = new();
        public EventHook onPull = new();
        /// <summary>
        /// Starts at -1 so that a reader of Secret can tell an untouched field from one set to 0.
        /// </summary>
        [Serialized] private int secret = -1;
        [NotSerialized] public int runtime;

        public int Secret => secret;

        public int Pulls { get; private set; }

        public void Pull() => Pulls++;

        public void Add(int amount) => count += amount;

        public void SetMode(LeverMode value) => mode = value;

        public void Weigh(float value) => weight = value;
    }

    /// <summary>A plain record inside a component field.</summary>
    public sealed class Notch
    {
        public string name = "";
        public float angle;
        public SceneObject[] show = [];
    }

    public sealed class PressPlate : Component, IPressable, IContentCheck
    {
        public int presses;
        public int minimum;
        public int maximum = 10;

        /// <summary>
        /// Null means the values pass, and equal bounds do pass. With the default maximum of 10, a
        /// minimum of 11 gives "needs minimum (11) at most maximum (10)".
        /// </summary>
        public string? CheckContent() => minimum <= maximum ? null : $"needs minimum ({minimum}) at most maximum ({maximum})";

        public void Press() => presses++;
    }

    public sealed class Fragile : Component
    {
        public Fragile() => throw new InvalidOperationException("no glue");
    }

    public abstract class PlateBase : Component
    {
        public int height;
    }

    public sealed class TestSettings : IAsset
    {
        public string AssetName { get; set; } = "";
        public string unit = "";
        public int level;
        public SceneObject? prefab;
        public TestSettings? fallback;
    }
}

namespace Sniffpath.Engine.Tests.Content.First
{
    /// <summary>
    /// Shares its simple name with the class in the Second namespace, so "Dup" alone does not
    /// identify a type.
    /// </summary>
    public sealed class Dup : Component;
}

namespace Sniffpath.Engine.Tests.Content.Second
{
    public sealed class Dup : Component;
}
