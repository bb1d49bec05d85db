/*
 * Checks that indoor furniture stays clear of level geometry and that the walls follow the chosen
 * background. The first test spawns the shipped levels one after another into a single world,
 * gathers boxes of visible sprites and solid tiles, and compares them with the box of each visible
 * furniture piece. Box and Overlap do that geometry in world units. Both tests start a level and
 * run two frames before looking up the game object.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.Feel;

/// <summary>The indoor background hangs its furniture only where no part of the level is, in every shipped level.</summary>
public sealed class BackgroundFitTests : IDisposable
{
    private readonly TempFolder folder = new("room");

    public void Dispose() => folder.Dispose();

    private static (Vector2 Min, Vector2 Max) Box(SpriteRenderer sr)
    {
        var size = sr.size * sr.Transform.LossyScale;
        // A turned sprite gets a square of its longer side, so a 2 by 1 piece at 90 degrees counts
        // as 2 by 2. Absolute values keep a negative (mirroring) scale from swapping Min and Max.
        var reach = new Vector2(MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Y)));
        if (MathF.Abs(sr.Transform.Rotation % 180f) < 0.01f) reach = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
        var c = new Vector2(sr.Transform.Position.X, sr.Transform.Position.Y);
        return (c - reach / 2, c + reach / 2);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: ranges 0 to 1
    /// and 1 to 2 fail on 1 &gt; 1.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y;

    [Fact]
    public void No_piece_of_furniture_hangs_behind_a_level_object_or_wall_and_every_piece_shows_somewhere()
    {
        using var world = GameSession.Create(new GameSessionOptions { DataDir = folder.Path, Seed = 1, LogFile = false, NoAds = true, DeterministicAds = true });
        LevelRunner.StartAtLevel(world, 0);
        world.RunFrames(2, GameTime.FixedDeltaTime);
        var game = world.FindFirst<Game>()!;
        var room = world.FindPath("Backgrounds").GetComponentInChildren<RoomFurniture>(includeInactive: true)!;
        // The flags outlive the level loop: a piece may be hidden in some levels but must be
        // active in at least one.
        var everShown = new bool[room.pieces.Length];
        for (var level = 0; level < Refer.instance!.levels.Length; level++)
        {
            Refer.instance.currentData.currentLevel = level;
            game.SpawnMap(level);
            game.ActiveBacground(1);
            world.RunFrames(1, GameTime.FixedDeltaTime);
            var map = game.currentlevelMap!;
            var parts = map.GetComponentsInChildren<SpriteRenderer>().Where(s => s.SceneObject.ActiveInHierarchy && s.sprite is not null).Select(Box).ToList();
            foreach (var tiles in map.GetComponentsInChildren<TileLayer>())
                for (var r = 0; r < tiles.Height; r++)
                    for (var c = 0; c < tiles.Width; c++)
                        if (tiles.IsSolid(c, r))
                        {
                            // The cell centre is shifted by the layer's position into world space,
                            // then widened by half a cell each way.
                            var p = tiles.CellCenter(c, r) + new Vector2(tiles.Transform.Position.X, tiles.Transform.Position.Y);
                            parts.Add((p - new Vector2(tiles.cell / 2), p + new Vector2(tiles.cell / 2)));
                        }
            for (var i = 0; i < room.pieces.Length; i++)
            {
                var piece = room.pieces[i];
                if (!piece.ActiveInHierarchy) continue;
                everShown[i] = true;
                var box = Box(piece.GetComponent<SpriteRenderer>()!);
                Assert.DoesNotContain(parts, part => Overlap(box, part));
            }
        }
        Assert.All(everShown, Assert.True);
    }

    [Fact]
    public void The_walls_take_the_look_of_the_background_outdoor_stone_and_indoor_brick()
    {
        using var world = GameSession.Create(new GameSessionOptions { DataDir = folder.Path, Seed = 1, LogFile = false, NoAds = true, DeterministicAds = true });
        LevelRunner.StartAtLevel(world, 3);
        world.RunFrames(2, GameTime.FixedDeltaTime);
        var game = world.FindFirst<Game>()!;
        var walls = game.currentlevelMap!.GetComponentInChildren<TileLayer>()!;
        Assert.Equal(2, game.bgFrameTint.Length);
        Assert.NotEqual(game.bgFrameTint[0], game.bgFrameTint[1]);
        // Because the two tints differ, the second pass cannot succeed on the tint left over from
        // the first.
        for (var index = 1; index >= 0; index--)
        {
            game.ActiveBacground(index);
            Assert.Equal(game.bgFrameTint[index], walls.tint);
        }
    }
}
