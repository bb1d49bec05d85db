using System.Numerics;
using Sniffpath.Engine.Content;

namespace Sniffpath.Engine.Rendering;

/// <summary>
/// A short burst of particles from the object's position that removes its own object when the last
/// particle has faded. Used for effects (a puff, crumbs, a sparkle).
/// </summary>
public sealed class ParticleBurst : Component, IFrameStep, IContentCheck
{
    /// <summary>The most particles one burst may have: far more than an effect needs, few enough to allocate and draw in a frame.</summary>
    public const int MaxCount = 4096;

    public int count = 16;
    public float speed = 3f;
    public float lifetime = 0.6f;
    public float size = 0.18f;
    public float gravity = -4f;
    public Color color = Color.White;
    public Color color2 = Color.White;
    /// <summary>Round particles, or small stars when false.</summary>
    public bool round = true;

    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public bool Second;
        public float Spin;
    }

    private Particle[] particles = [];
    private float age;

    public ReadOnlySpan<Particle> Particles => particles;

    protected override void OnStart()
    {
        var rnd = World.Random;
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        particles = new Particle[Math.Clamp(count, 0, MaxCount)];
        for (var i = 0; i < particles.Length; i++)
        {
            var angle = rnd.Range(0f, MathF.Tau);
            var v = speed * rnd.Range(0.35f, 1f);
            particles[i] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * v,
                Life = lifetime * rnd.Range(0.6f, 1f),
                Size = size * rnd.Range(0.6f, 1.2f),
                Second = (i & 1) == 1,
                Spin = rnd.Range(-6f, 6f),
            };
        }
    }

    public string? CheckContent() =>
        count is < 0 or > MaxCount ? $"count must lie in [0, {MaxCount}], got {count}" : null;

    public void Update()
    {
        var dt = World.Time.DeltaTime;
        age += dt;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            p.Velocity.Y += gravity * dt;
            p.Velocity *= MathF.Max(0f, 1f - 1.5f * dt);
            p.Position += p.Velocity * dt;
        }
        if (age >= lifetime) World.Destroy(SceneObject);
    }
}
