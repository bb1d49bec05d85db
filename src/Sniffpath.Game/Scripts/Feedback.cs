using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Art;
using Sniffpath.Game.Settings;

namespace Sniffpath.Game;

/// <summary>What a feedback effect shows; tests ask whether one of a kind is live.</summary>
public enum FeedbackKind
{
    Sparks,
    SnappedTip,
    NoseFlash,
    Chomp,
    Flinch,
    Splash,
    Impact,
    Dust,
    Crumbs,
    Delight,
    Splinters,
    PressDown,
    GateFade,
    Glint,
    Armed,
    BombFlash,
    Shockwave,
    Debris,
    Link,
    Squash,
    Poof,
    Confetti,
    PopIn,
    Shake,
}

/// <summary>How a particle is drawn.</summary>
public enum ParticleLook : byte
{
    Round,
    Star,
    Shard,
    Heart,
}

/// <summary>
/// The game's feel: short effects for every event (sparks, crumbs, splinters, rings, a spark that
/// runs from a bomb to each of its targets, ghosts of what just vanished, a flinch, a shake of the
/// drawn picture, flashes, confetti). Presentation only: nothing here changes game time, bodies,
/// hooks, what is destroyed or when, and its random numbers are its own, so the game's stream is
/// untouched. Everything lives in fixed pools made once, so a busy frame allocates nothing; when a
/// pool is full the oldest entry makes room. With <see cref="ReducedMotion"/> on there is no shake,
/// no flash and no screen-wide effect.
/// </summary>
public sealed class Feedback : Component, IFrameStep
{
    public const int MaxParticles = 2048;
    public const int MaxEffects = 128;

    /// <summary>The feedback of the current world (see <see cref="World.Current"/>).</summary>
    public static Feedback? instance
    {
        get => World.CurrentSingle<Feedback>();
        set => World.SetCurrentSingle(value);
    }

    /// <summary>
    /// The player's reduced-motion setting (remembered under "settings"): with it on there is no
    /// camera shake, no flash and no screen-wide effect (confetti). Read at every use, so the toggle
    /// in the settings panel takes effect at once.
    /// </summary>
    public bool ReducedMotion => GameSettings.Of(World).Preference.reducedMotion;

    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Delay;
        public float Size;
        public float Spin;
        public float Gravity;
        public Color Color;
        public ParticleLook Look;
        public bool Screen;
        public bool Live;
    }

    public struct Effect
    {
        public FeedbackKind Kind;
        public bool Live;
        public float Age;
        public float Life;
        public float Delay;
        public Vector2 From;
        public Vector2 To;
        public float Size;
        public Color Color;
        // A ghost: the picture of something that just vanished, drawn as it squashes, slides or fades.
        public string? Sprite;
        public Matrix3x2 At;
        public Vector2 SpriteSize;
        public SceneObject? Source;
        // A pose: a figure (never a body) nudged and put back where it was.
        public Transform? Figure;
        public Vector3 Rest;
        public Vector3 RestScale;
    }

    private readonly Particle[] particles = new Particle[MaxParticles];
    private readonly Effect[] effects = new Effect[MaxEffects];
    private int nextParticle;
    private int nextEffect;
    private uint seed = 0x9e3779b9u;
    private float shake;
    private float shakeTime;
    private float flash;
    private Color flashColor;

    /// <summary>The level's guide path, drawn as flowing dashes while the level is played.</summary>
    public GuideLine? Guide { get; set; }

    /// <summary>Seconds the effects have run (the guide's dashes flow with it).</summary>
    public float Clock => shakeTime;

    public ReadOnlySpan<Particle> Particles => particles;

    public ReadOnlySpan<Effect> Effects => effects;

    /// <summary>The offset of the drawn picture this frame, in world units (zero with reduced motion).</summary>
    public Vector2 ShakeOffset => ReducedMotion || shake <= 0f
        ? Vector2.Zero
        : new Vector2(MathF.Sin(shakeTime * 71f), MathF.Cos(shakeTime * 53f)) * shake;

    /// <summary>The screen flash this frame: its colour with the alpha it covers the picture at.</summary>
    public Color FlashColor => ReducedMotion || flash <= 0f ? Color.Clear : flashColor.Fade(MathF.Min(1f, flash));

    /// <summary>True while an effect of <paramref name="kind"/> is live (a particle effect counts while its particles are).</summary>
    public bool IsLive(FeedbackKind kind)
    {
        foreach (ref readonly var e in effects.AsSpan())
            if (e.Live && e.Kind == kind) return true;
        return false;
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        RestoreAll();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- Events -------------------------------------------------------------------------------

    /// <summary>A saw cuts the nose at <paramref name="at"/>: sparks, the tip snapping off, a red flash, a small shake.</summary>
    public void NoseCut(Vector2 at)
    {
        Burst(FeedbackKind.Sparks, at, 18, 5f, 0.45f, 0.16f, -6f, Palette.Yellow, Palette.White, ParticleLook.Star);
        ref var tip = ref Ghost(FeedbackKind.SnappedTip, "noseTip", Matrix3x2.CreateTranslation(at), new Vector2(0.5f, 0.42f), null, 0.9f);
        tip.To = new Vector2(Next(-1.5f, 1.5f), 3f);
        ref var red = ref Add(FeedbackKind.NoseFlash, 0.3f);
        red.From = at;
        red.Size = 0.8f;
        red.Color = Palette.Red;
        Shake(0.08f);
        Flash(Palette.Red, 0.25f);
    }

    /// <summary>A monster catches the nose: the monster chomps, the dog flinches.</summary>
    public void Caught(SceneObject monster, Vector2 at)
    {
        Burst(FeedbackKind.Chomp, at, 10, 3.5f, 0.35f, 0.2f, 0f, Palette.White, Palette.Red, ParticleLook.Star);
        if (VisibleFigure(monster) is { } look) Pose(FeedbackKind.Chomp, look, 0.45f);
        if (World.FindFirst<DogController>()?.currentAnim?.figure is { } dog) Pose(FeedbackKind.Flinch, dog.Transform, 0.4f);
        Shake(0.06f);
    }

    /// <summary>Something falls into poison water: a splash and a sizzle of bubbles.</summary>
    public void Splash(Vector2 at)
    {
        SoundManager.instance?.Break();
        Burst(FeedbackKind.Splash, at, 16, 4f, 0.6f, 0.2f, -9f, Palette.Lime, Palette.DarkGreen, ParticleLook.Round, up: true);
        Burst(FeedbackKind.Splash, at, 10, 0.8f, 1.2f, 0.14f, 1.5f, Palette.Lime.Fade(0.8f), Palette.White.Fade(0.7f), ParticleLook.Round, up: true);
    }

    /// <summary>A rock or a dumbbell hits the boy: an impact ring, dust, the boy squashed flat as he goes.</summary>
    public void Impact(Vector2 at, SceneObject? boy)
    {
        SoundManager.instance?.Break();
        Ring(FeedbackKind.Impact, at, 1.2f, 0.35f, Palette.White);
        Burst(FeedbackKind.Dust, at, 20, 3f, 0.8f, 0.36f, 0.5f, Palette.Stone, Palette.LightGrey, ParticleLook.Round);
        if (boy is not null) GhostOf(FeedbackKind.Squash, boy, 0.7f);
        Shake(0.12f);
    }

    /// <summary>The dog eats a cake: crumbs, and the dog's delight (hearts and a little hop).</summary>
    public void Eat(Vector2 at)
    {
        Burst(FeedbackKind.Crumbs, at, 16, 3f, 0.6f, 0.14f, -7f, Palette.Sand, Palette.Pink, ParticleLook.Round);
        if (World.FindFirst<DogController>()?.currentAnim?.figure is { } dog)
        {
            Pose(FeedbackKind.Delight, dog.Transform, 0.35f);
            var head = new Vector2(dog.Transform.Position.X + 0.4f, dog.Transform.Position.Y + 0.9f);
            Burst(FeedbackKind.Delight, head, 5, 1.2f, 0.9f, 0.28f, 1.5f, Palette.Pink, Palette.Red, ParticleLook.Heart, up: true);
        }
    }

    /// <summary>A box breaks: splinters.</summary>
    public void Splinters(Vector2 at)
    {
        SoundManager.instance?.Break();
        Burst(FeedbackKind.Splinters, at, 16, 5f, 0.7f, 0.2f, -9f, Palette.Wood, Palette.DarkBrown, ParticleLook.Shard);
        Shake(0.04f);
    }

    /// <summary>A button is pressed: it goes down, and the gates its hook hides slide away and fade.</summary>
    public void Press(SceneObject button, EventHook hook)
    {
        SoundManager.instance?.Chime();
        GhostOf(FeedbackKind.PressDown, button, 0.35f);
        Ring(FeedbackKind.Glint, V(button), 0.7f, 0.3f, Palette.Yellow);
        foreach (var action in hook.Actions)
        {
            var target = action.Target switch
            {
                SceneObject o => o,
                Component c => c.SceneObject,
                _ => null,
            };
            if (target is not null && !ReferenceEquals(target, button)) GhostOf(FeedbackKind.GateFade, target, 0.45f);
        }
    }

    /// <summary>A key or an unlocker is touched: a glint.</summary>
    public void Glint(Vector2 at)
    {
        SoundManager.instance?.Chime();
        Ring(FeedbackKind.Glint, at, 0.8f, 0.35f, Palette.Yellow);
        Burst(FeedbackKind.Glint, at, 8, 2.5f, 0.5f, 0.22f, 0f, Palette.Yellow, Palette.White, ParticleLook.Star);
    }

    /// <summary>The nose picks up the fist: a ring that follows the armed nose for a moment.</summary>
    public void Armed(Transform nose)
    {
        SoundManager.instance?.Chime();
        ref var e = ref Add(FeedbackKind.Armed, 0.7f);
        e.Figure = nose;
        e.From = V(nose);
        e.Size = 0.7f;
        e.Color = Palette.Orange;
        Burst(FeedbackKind.Armed, V(nose), 10, 3f, 0.45f, 0.2f, 0f, Palette.Orange, Palette.Yellow, ParticleLook.Star);
    }

    /// <summary>
    /// A bomb goes off: a flash, a shockwave ring, debris and a shake; a spark runs to each target,
    /// whose picture stays until the spark reaches it and then breaks.
    /// </summary>
    public void Bomb(Vector2 at, SceneObject[] targets)
    {
        SoundManager.instance?.Break();
        Flash(Palette.Cream, 0.5f);
        ref var flashAt = ref Add(FeedbackKind.BombFlash, 0.2f);
        flashAt.From = at;
        flashAt.Size = 1.6f;
        flashAt.Color = Palette.Yellow;
        Ring(FeedbackKind.Shockwave, at, 3.2f, 0.45f, Palette.Orange);
        Burst(FeedbackKind.Debris, at, 26, 7f, 0.8f, 0.22f, -10f, Palette.DarkGrey, Palette.Orange, ParticleLook.Shard);
        Burst(FeedbackKind.Debris, at, 14, 2f, 0.9f, 0.5f, 1f, Palette.LightGrey, Palette.Stone, ParticleLook.Round);
        Shake(0.22f);
        foreach (var target in targets)
        {
            if (target is not { IsAlive: true }) continue;
            var to = V(target);
            var travel = MathF.Min(0.45f, 0.08f + Vector2.Distance(at, to) * 0.04f);
            ref var link = ref Add(FeedbackKind.Link, travel);
            link.From = at;
            link.To = to;
            link.Color = Palette.Yellow;
            link.Size = 0.22f;
            ref var ghost = ref GhostOf(FeedbackKind.Squash, target, travel + 0.15f);
            if (ghost.Live) ghost.Delay = travel;
            Burst(FeedbackKind.Debris, to, 14, 4.5f, 0.6f, 0.2f, -8f, Palette.Stone, Palette.Orange, ParticleLook.Shard, delay: travel);
        }
    }

    /// <summary>A monster is crushed or punched: it squashes flat, then goes in a poof.</summary>
    public void Crushed(SceneObject monster)
    {
        SoundManager.instance?.Break();
        GhostOf(FeedbackKind.Squash, monster, 0.25f);
        Burst(FeedbackKind.Poof, V(monster), 16, 3.5f, 0.6f, 0.4f, 0.5f, Palette.White, Palette.Purple.Fade(0.8f), ParticleLook.Round, delay: 0.2f);
    }

    /// <summary>The win panel shows: it pops in, and confetti falls over the screen.</summary>
    public void Win(SceneObject? panel)
    {
        if (panel is not null)
        {
            ref var pop = ref Add(FeedbackKind.PopIn, 0.3f);
            pop.Figure = panel.Transform;
            pop.Rest = panel.Transform.LocalPosition;
            pop.RestScale = panel.Transform.LocalScale;
            panel.Transform.LocalScale = pop.RestScale * 0.6f;
        }
        if (ReducedMotion) return;
        Add(FeedbackKind.Confetti, 2.6f);
        for (var i = 0; i < 90; i++)
        {
            ref var p = ref NewParticle();
            p.Screen = true;
            p.Position = new Vector2(Next(0f, Canvas.Width), Next(-120f, 0f));
            p.Velocity = new Vector2(Next(-60f, 60f), Next(180f, 420f));
            p.Life = Next(1.8f, 2.6f);
            p.Delay = Next(0f, 0.3f);
            p.Size = Next(12f, 22f);
            p.Spin = Next(-8f, 8f);
            p.Gravity = 140f;
            p.Color = ConfettiColors[i % ConfettiColors.Length];
            p.Look = ParticleLook.Shard;
        }
    }

    // ---- Pools --------------------------------------------------------------------------------

    public void Update()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= 0f) return;
        shakeTime += dt;
        shake = MathF.Max(0f, shake - dt * 0.9f);
        flash = MathF.Max(0f, flash - dt * 3f);
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Live) continue;
            if (p.Delay > 0f)
            {
                p.Delay -= dt;
                continue;
            }
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Live = false;
                continue;
            }
            p.Velocity.Y += (p.Screen ? p.Gravity : -p.Gravity) * dt;
            p.Velocity *= MathF.Max(0f, 1f - 1.2f * dt);
            p.Position += p.Velocity * dt;
        }
        for (var i = 0; i < effects.Length; i++)
        {
            ref var e = ref effects[i];
            if (!e.Live) continue;
            if (e.Delay > 0f)
            {
                e.Delay -= dt;
                continue;
            }
            e.Age += dt;
            // A ghost is drawn only once its object has gone; if the object is still shown, the ghost is not needed.
            if (e.Sprite is not null && e.Age > 0.05f && e.Source is { IsAlive: true } s && s.ActiveInHierarchy) e.Age = e.Life;
            if (e.Age >= e.Life)
            {
                End(ref e);
                continue;
            }
            if (e.Figure is not null) Move(ref e);
        }
    }

    private static void Move(ref Effect e)
    {
        var t = e.Age / e.Life;
        var f = e.Figure!;
        switch (e.Kind)
        {
            case FeedbackKind.Flinch:
                f.LocalPosition = e.Rest + new Vector3(-MathF.Sin(t * MathF.PI * 6f) * 0.08f * (1 - t), 0, 0);
                break;
            case FeedbackKind.Delight:
                f.LocalPosition = e.Rest + new Vector3(0, MathF.Sin(t * MathF.PI) * 0.2f, 0);
                break;
            case FeedbackKind.Chomp:
                var bite = MathF.Sin(t * MathF.PI * 3f);
                f.LocalScale = e.RestScale * new Vector3(1f + 0.18f * bite, 1f - 0.14f * bite, 1f);
                break;
            case FeedbackKind.PopIn:
                // Out past full size and back (an overshoot), for a pop.
                var u = t - 1f;
                var s = 0.6f + 0.4f * (1f + 2.7f * u * u * u + 1.7f * u * u);
                f.LocalScale = e.RestScale * new Vector3(s, s, 1f);
                break;
            case FeedbackKind.Armed:
                e.From = V(f);
                break;
        }
    }

    private static void End(ref Effect e)
    {
        // Each pose puts back only what it moved: the figure's animator may be moving the rest.
        if (e.Figure is { } f && f.SceneObject.IsAlive)
        {
            if (e.Kind is FeedbackKind.Flinch or FeedbackKind.Delight) f.LocalPosition = e.Rest;
            if (e.Kind is FeedbackKind.Chomp or FeedbackKind.PopIn) f.LocalScale = e.RestScale;
        }
        e = default;
    }

    private void RestoreAll()
    {
        for (var i = 0; i < effects.Length; i++)
            if (effects[i].Live) End(ref effects[i]);
    }

    private ref Effect Add(FeedbackKind kind, float life)
    {
        // A free slot, else the oldest: the cursor walks round, so the slot it meets next is the one used longest ago.
        var index = -1;
        for (var k = 0; k < effects.Length; k++)
        {
            var i = (nextEffect + k) % effects.Length;
            if (!effects[i].Live) { index = i; break; }
        }
        if (index < 0) index = nextEffect;
        nextEffect = (index + 1) % effects.Length;
        ref var e = ref effects[index];
        if (e.Live) End(ref e);
        e = default;
        e.Kind = kind;
        e.Live = true;
        e.Life = life;
        return ref e;
    }

    private ref Particle NewParticle()
    {
        var index = -1;
        for (var k = 0; k < particles.Length; k++)
        {
            var i = (nextParticle + k) % particles.Length;
            if (!particles[i].Live) { index = i; break; }
        }
        if (index < 0) index = nextParticle;
        nextParticle = (index + 1) % particles.Length;
        ref var p = ref particles[index];
        p = default;
        p.Live = true;
        return ref p;
    }

    private void Burst(FeedbackKind kind, Vector2 at, int count, float speed, float life, float size, float gravity,
        Color a, Color b, ParticleLook look, bool up = false, float delay = 0f)
    {
        // The effect entry keeps the kind live as long as its particles are.
        ref var e = ref Add(kind, life + delay);
        e.From = at;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref NewParticle();
            var angle = up ? Next(0.15f, MathF.PI - 0.15f) : Next(0f, MathF.Tau);
            var v = speed * Next(0.35f, 1f);
            p.Position = at;
            p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * v;
            p.Life = life * Next(0.6f, 1f);
            p.Delay = delay;
            p.Size = size * Next(0.6f, 1.2f);
            p.Spin = Next(-8f, 8f);
            p.Gravity = -gravity;
            p.Color = (i & 1) == 0 ? a : b;
            p.Look = look;
        }
    }

    private void Ring(FeedbackKind kind, Vector2 at, float radius, float life, Color color)
    {
        ref var e = ref Add(kind, life);
        e.From = at;
        e.Size = radius;
        e.Color = color;
    }

    private ref Effect Ghost(FeedbackKind kind, string sprite, Matrix3x2 at, Vector2 size, SceneObject? source, float life)
    {
        ref var e = ref Add(kind, life);
        e.Sprite = sprite;
        e.At = at;
        e.SpriteSize = size;
        e.Source = source;
        e.Color = Color.White;
        e.From = at.Translation;
        return ref e;
    }

    private Effect dropped;

    private static readonly Color[] ConfettiColors = [Palette.Red, Palette.Yellow, Palette.Green, Palette.Blue, Palette.Pink, Palette.Orange];

    /// <summary>A ghost of the first visible sprite of <paramref name="o"/>; a dropped entry when it shows none.</summary>
    private ref Effect GhostOf(FeedbackKind kind, SceneObject o, float life)
    {
        var sr = VisibleSprite(o);
        if (sr?.sprite is null)
        {
            dropped = default;
            return ref dropped;
        }
        ref var e = ref Ghost(kind, sr.sprite.AssetName, sr.Transform.WorldMatrix, sr.size, o, life);
        e.Color = sr.color;
        return ref e;
    }

    private static SpriteRenderer? VisibleSprite(SceneObject o)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return null;
        foreach (var x in o.SelfAndDescendants())
            if (x.ActiveInHierarchy && x.GetComponent<SpriteRenderer>() is { Enabled: true, sprite: not null } sr) return sr;
        return null;
    }

    /// <summary>The transform of the visible look of <paramref name="o"/>, when it is a child without a body.</summary>
    private static Transform? VisibleFigure(SceneObject o)
    {
        var sr = VisibleSprite(o);
        if (sr is null || ReferenceEquals(sr.SceneObject, o) || Animator.WouldMoveABody(sr.SceneObject)) return null;
        return sr.Transform;
    }

    private void Pose(FeedbackKind kind, Transform figure, float life)
    {
        if (Animator.WouldMoveABody(figure.SceneObject)) return;
        // One pose per figure at a time: a second one waits for the first to put the figure back.
        foreach (ref readonly var other in effects.AsSpan())
            if (other.Live && ReferenceEquals(other.Figure, figure)) return;
        ref var e = ref Add(kind, life);
        e.Figure = figure;
        e.Rest = figure.LocalPosition;
        e.RestScale = figure.LocalScale;
    }

    private void Shake(float amount)
    {
        ref var e = ref Add(FeedbackKind.Shake, 0.3f);
        e.Size = amount;
        shake = MathF.Max(shake, amount);
    }

    private void Flash(Color color, float amount)
    {
        flashColor = color;
        flash = MathF.Max(flash, amount);
    }

    private static Vector2 V(SceneObject o) => V(o.Transform);

    private static Vector2 V(Transform t) => new(t.Position.X, t.Position.Y);

    /// <summary>A number in [min, max) from the effects' own generator (xorshift), apart from the game's random stream.</summary>
    private float Next(float min, float max)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return min + (seed >> 8) * (1f / (1 << 24)) * (max - min);
    }
}
