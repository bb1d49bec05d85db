using System.Numerics;
using Sniffpath.Engine.Physics;
using static Sniffpath.Engine.Tests.Physics.PhysicsKit;

namespace Sniffpath.Engine.Tests.Physics;

public class TunnellingTests
{
    private const float Inner = 3f;   // the room is [-3, 3] x [-3, 3]
    private const float TipRadius = 0.1f;

    private static void BuildRoom(World w, string walls)
    {
        switch (walls)
        {
            case "tiles":
                // 14 x 14 cells of 0.5 m with a one-cell border: the inside is exactly [-3, 3]^2.
                var rows = new string[14];
                for (var r = 0; r < 14; r++) rows[r] = r is 0 or 13 ? new string('#', 14) : "#" + new string('.', 12) + "#";
                Tiles(w, "room", 0.5f, rows);
                break;
            case "thin boxes":
                const float t = 0.05f;
                StaticBox(w, "left", new Vector2(-Inner - t / 2, 0), new Vector2(t, 2 * Inner + 2 * t));
                StaticBox(w, "right", new Vector2(Inner + t / 2, 0), new Vector2(t, 2 * Inner + 2 * t));
                StaticBox(w, "bottom", new Vector2(0, -Inner - t / 2), new Vector2(2 * Inner + 2 * t, t));
                StaticBox(w, "top", new Vector2(0, Inner + t / 2), new Vector2(2 * Inner + 2 * t, t));
                break;
        }
    }

    /// <summary>
    /// The nose tip is steered by setting its velocity every frame. Driven at full speed into the
    /// walls and corners of a closed room, in many directions for a minute, it never gets out.
    /// </summary>
    [Theory]
    [InlineData("tiles", 15f, false)]
    [InlineData("tiles", 15f, true)]
    [InlineData("thin boxes", 15f, false)]
    [InlineData("tiles", 60f, true)]
    [InlineData("thin boxes", 100f, true)]
    public void A_fast_tip_never_leaves_a_closed_room(string walls, float speed, bool bullet)
    {
        using var w = new World();
        BuildRoom(w, walls);
        var tip = Ball(w, "tip", Vector2.Zero, radius: TipRadius, gravityScale: 0, bullet: bullet);
        var rb = tip.GetComponent<RigidBody2D>()!;
        var random = new Random(1234);
        var direction = Vector2.UnitX;
        var reach = 0f;
        const float limit = Inner - TipRadius + 0.02f;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            if (frame % 20 == 0)
            {
                // Mostly random, sometimes straight into a corner or square onto a wall.
                var angle = (frame / 20 % 4) switch
                {
                    0 => MathF.PI / 4 + MathF.PI / 2 * random.Next(4),
                    1 => MathF.PI / 2 * random.Next(4),
                    _ => (float)(random.NextDouble() * 2 * Math.PI),
                };
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
            rb.LinearVelocity = direction * speed;
            w.RunFrames(1);
            var p = Pos(tip);
            Assert.True(MathF.Abs(p.X) <= limit && MathF.Abs(p.Y) <= limit,
                $"frame {frame}: the tip got out to {p} ({walls}, {speed} m/s, bullet {bullet})");
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        }
        Assert.True(reach > Inner - TipRadius - 0.05f, $"the tip never reached a wall (max {reach})");
    }
}
