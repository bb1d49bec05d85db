using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Input;
using Sniffpath.Engine.Physics;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Game;

/// <summary>
/// The dog's stretching nose. The controller sits on the nose tip: the stick drives the tip's body
/// every frame; every fixed step the trail grows by at most one point (more than 0.05 apart) or,
/// once the stick is released, is drawn back five points at a time, and the line is redrawn.
/// </summary>
public class NoiseController : Component, IGameEvents, IFrameStep, IFixedStep, IContactBegin
{
    /// <summary>Squared lengths below this count as zero (a length below 1e-5).</summary>
    private const float ZeroSquared = 9.9999994e-11f;
    private const float PointSpacing = 0.05f;
    private const int PointsPerRetractStep = 5;
    private const float RadiansToDegrees = 57.29578f;

    public Joystick? joy;
    public RigidBody2D? rig;
    public SceneObject? fist;
    public bool fistIsActive;
    public SceneObject? realNose;
    public SceneObject? fakeNose;
    public float speed;
    public Transform? dogBody;
    private Vector3 startRotation;
    public Transform? startNoisePosition;
    public bool isWrite;
    public LineRenderer? line_;
    /// <summary>Room for 1,024 points (51 m of nose) before the trail's storage grows, so play allocates nothing.</summary>
    public TrailPoints position_ = new(1024);

    // What the line was last given, so a redraw copies only the points changed since.
    [NotSerialized] private LineRenderer? copiedTo;
    [NotSerialized] private int copiedVersion;

    public bool isAvaiable => !isWrite && position_.Count < 2;

    public void OnWin() { }

    public void OnLose() { }

    protected override void OnStart()
    {
        joy = World.FindFirst<Joystick>();
        rig = GetComponent<RigidBody2D>();
        UpdateNoise();
    }

    public void UpdateNoise()
    {
        var anchor = startNoisePosition?.Position ?? Transform.Position;
        if (position_.Count == 0) position_.Add(anchor);
        else position_[0] = anchor;
        Transform.Position = position_[0];
        startRotation = Transform.EulerAngles;
    }

    public void Update()
    {
        // While the game is paused (a full-screen ad, the window away) the stick reads zero, but
        // nobody let go: the stroke stays exactly as it was, and play goes on from there on resume.
        if (World.Time.IsPaused) return;
        if (joy is null)
        {
            isWrite = false;
            SetVelocity(Vector2.Zero);
            return;
        }
        var d = joy.Direction;
        if (d.LengthSquared() < ZeroSquared)
        {
            isWrite = false;
            SetVelocity(Vector2.Zero);
            SoundManager.instance?.EndNose();
            return;
        }
        if (!isWrite && position_.Count < 2) BeginController();
        UpdateNosePositionRotation();
    }

    public void BeginController()
    {
        var d = joy?.Direction ?? Vector2.Zero;
        var length = d.Length();
        var n = length > 1e-5f ? d / length : Vector2.Zero;
        if (dogBody is not null) dogBody.LocalScale = n.X > 0 ? new Vector3(1, 1, 1) : new Vector3(-1, 1, 1);
        var s = dogBody?.LocalScale.X ?? 1f;
        Transform.LocalScale = new Vector3(s, s, 1);
        UpdateNoise();
        isWrite = true;
        SoundManager.instance?.StartNose();
    }

    public void UpdateNosePositionRotation()
    {
        if (!isWrite)
        {
            SetVelocity(Vector2.Zero);
            return;
        }
        var d = joy?.Direction ?? Vector2.Zero;
        float vx, vy;
        if (position_.Count < 2)
        {
            vx = (dogBody?.LocalScale.X ?? 1f) > 0 ? 1f : -1f;
            vy = d.Y;
        }
        else
        {
            vx = d.X;
            vy = d.Y;
        }
        SetVelocity(new Vector2(vx * speed, vy * speed));
    }

    public void FixedUpdate()
    {
        if (isWrite)
        {
            Extend();
            return;
        }
        var removed = false;
        for (var i = 0; i < PointsPerRetractStep; i++) removed |= RetractOnePoint();
        // The line is redrawn once for the five points: nothing can see it between them, and one
        // copy of a long trail per step instead of five keeps retraction cheap.
        if (removed) RebuildLine();
    }

    private void Extend()
    {
        realNose?.SetActive(false);
        fakeNose?.SetActive(true);
        var p = Transform.Position;
        var last = position_[^1];
        if (Vector3.DistanceSquared(p, last) < ZeroSquared) return;
        if (position_.Count >= 3)
        {
            var v = last - position_[^2];
            Transform.Rotation = MathF.Atan2(v.Y, v.X) * RadiansToDegrees;
        }
        if (Vector3.Distance(p, last) > PointSpacing) position_.Add(p);
        RebuildLine();
    }

    /// <summary>Draws back one trail point; true if one was removed, false at the anchor (rest).</summary>
    private bool RetractOnePoint()
    {
        if (position_.Count >= 2)
        {
            var last = position_[^1];
            var v = last - position_[^2];
            Transform.Rotation = MathF.Atan2(v.Y, v.X) * RadiansToDegrees;
            // The first point equal to the last one goes (in practice the last one itself).
            position_.RemoveAt(position_.IndexOf(last));
            Transform.Position = position_[^1];
            return true;
        }
        Transform.EulerAngles = startRotation;
        Transform.LocalScale = new Vector3(1, 1, 1);
        realNose?.SetActive(true);
        fakeNose?.SetActive(false);
        return false;
    }

    private void RebuildLine()
    {
        if (line_ is null) return;
        // The line holds the whole trail again afterwards; only the points that changed since the
        // last copy are copied, unless something else wrote to the line in between.
        var from = ReferenceEquals(copiedTo, line_) && copiedVersion == line_.Version ? position_.ChangedFrom : 0;
        line_.PositionCount = position_.Count;
        line_.SetPositions(position_.AsSpan(), from);
        position_.MarkCopied();
        copiedTo = line_;
        copiedVersion = line_.Version;
    }

    private void SetVelocity(Vector2 v)
    {
        if (rig is not null) rig.LinearVelocity = v;
    }

    public void OnContactBegin(SceneObject other)
    {
        other.GetComponent<ITriggerObject>()?.OnTriggerEnterObject(SceneObject);
    }

    public void ForeceStop()
    {
        joy = null;
        isWrite = false;
        DisableFist();
        SoundManager.instance?.EndNose();
    }

    public void Death()
    {
        realNose?.SetActive(true);
        fakeNose?.SetActive(true);
        if (line_ is not null) line_.PositionCount = 0;
        World.Destroy(SceneObject);
    }

    public void ActiveFist()
    {
        fist?.SetActive(true);
        fistIsActive = true;
    }

    public void DisableFist()
    {
        fist?.SetActive(false);
        fistIsActive = false;
    }
}
