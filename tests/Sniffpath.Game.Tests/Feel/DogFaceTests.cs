/*
 * Loads each dog into a real level and measures its face in the coordinates of the drawing.
 * LevelWith saves a record that selects the dog and starts the first level; ToArt and
 * HalfSizeInArt then turn world positions and sizes into art units, where the assert helpers
 * compare them with the eye and muzzle constants of DogArt. Other tests check which sprite name
 * the level figure and the end panel carry after a loss or a win, and that the happy and sad
 * drawings really differ, by recording their pen calls as text.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Art;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.Feel;

/// <summary>
/// The dog's face in the shipped content: the nose sprite sits on the end of the drawn muzzle and
/// clear of the drawn eye, for every dog of the shop; the stretched nose passes behind the head;
/// a lost level and the fail panel show the sad dog, a win the happy one.
/// </summary>
public sealed class DogFaceTests : IDisposable
{
    private readonly TempFolder folder = new("face");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Returns a running world that the caller must dispose. Each dog has its own data folder, so
    /// the save of one dog cannot leak into the next pass of a loop.
    /// </summary>
    private World LevelWith(int dog)
    {
        var record = new DataSaved { dogSelectedId = dog, currentDogUnlockId = [.. Enumerable.Range(0, SpriteNames.DogCount)] };
        var data = Path.Combine(folder.Path, "dog" + dog);
        Directory.CreateDirectory(data);
        // The record has to be stored before the session is created on the same folder, because
        // the selected dog is taken from the saved data.
        new Engine.Storage.KeyValueStore(data).SetString(Refer.DataKey, System.Text.Json.JsonSerializer.Serialize(record, Refer.RecordJson));
        var world = GameSession.Create(new GameSessionOptions { DataDir = data, Seed = 1, LogFile = false, NoAds = true, DeterministicAds = true });
        LevelRunner.StartAtLevel(world, 0);
        world.RunFrames(2, GameTime.FixedDeltaTime);
        return world;
    }

    /// <summary>A point of the world in the art units of the dog sprite drawn by <paramref name="figure"/>.</summary>
    private static Vector2 ToArt(SpriteRenderer figure, Vector3 world)
    {
        var centre = figure.Transform.Position;
        // World Y grows upwards and art Y downwards, hence the opposite signs below. The sprite's
        // centre maps to half of Width and Height, and its top edge, half a size above the centre,
        // maps to Y 0.
        var size = figure.size * figure.Transform.LossyScale;
        return new Vector2(((world.X - centre.X) / size.X + 0.5f) * DogArt.Width, (0.5f - (world.Y - centre.Y) / size.Y) * DogArt.Height);
    }

    /// <summary>
    /// The nose's share of the figure's size, scaled to art units and halved: a nose a quarter as
    /// wide as the figure gets a half width of Width / 8.
    /// </summary>
    private static Vector2 HalfSizeInArt(SpriteRenderer figure, SpriteRenderer nose) =>
        nose.size * nose.Transform.LossyScale / (figure.size * figure.Transform.LossyScale) * new Vector2(DogArt.Width, DogArt.Height) / 2;

    /// <summary>
    /// The sum is 1 exactly on the outline, so a point on the edge counts as inside.
    /// </summary>
    private static bool InEllipse(Vector2 p, Vector2 centre, Vector2 half) =>
        MathF.Pow((p.X - centre.X) / half.X, 2) + MathF.Pow((p.Y - centre.Y) / half.Y, 2) <= 1;

    private static void AssertNoseClearOfTheEye(Vector2 nose, Vector2 half, string what)
    {
        // Samples the rim every 5 degrees (360 / 72), at the eye's radius plus its outline, so the
        // nose may not cover the drawn line either.
        for (var i = 0; i < 72; i++)
        {
            var a = i * MathF.Tau / 72;
            var rim = DogArt.EyeCenter + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (DogArt.EyeRadius + DogArt.EyeLine);
            Assert.False(InEllipse(rim, nose, half), $"{what}: the nose at {nose} covers the eye's rim at {rim}.");
        }
    }

    private static void AssertNoseOnTheMuzzleEnd(Vector2 nose, string what)
    {
        Assert.True(InEllipse(nose, DogArt.SnoutCenter, new Vector2(DogArt.SnoutRx, DogArt.SnoutRy)), $"{what}: the nose at {nose} is off the muzzle.");
        // The muzzle points towards larger X in the art, so its end is the half to the right of
        // the centre.
        Assert.True(nose.X > DogArt.SnoutCenter.X, $"{what}: the nose at {nose} sits on the back half of the muzzle.");
    }

    [Fact]
    public void Every_dog_in_a_level_has_its_nose_on_the_muzzle_end_clear_of_the_eye_at_rest_and_out()
    {
        for (var dog = 0; dog < SpriteNames.DogCount; dog++)
        {
            using var world = LevelWith(dog);
            var controller = world.FindFirst<DogController>()!;
            var figure = controller.currentAnim!.figure!.GetComponent<SpriteRenderer>()!;
            // Makes sure the saved choice took effect; otherwise the loop could measure the same
            // dog on each pass.
            Assert.Equal(SpriteNames.Dog(dog), figure.sprite!.AssetName);
            var nose = world.FindFirst<NoiseController>()!;
            var rest = nose.realNose!.GetComponent<SpriteRenderer>()!;
            var tip = nose.fakeNose!.GetComponent<SpriteRenderer>()!;

            var at = ToArt(figure, rest.Transform.Position);
            AssertNoseOnTheMuzzleEnd(at, $"dog {dog} at rest");
            AssertNoseClearOfTheEye(at, HalfSizeInArt(figure, rest), $"dog {dog} at rest");
            // The tip starts where the resting nose is, so it leaves from the muzzle too.
            AssertNoseOnTheMuzzleEnd(ToArt(figure, tip.Transform.Position), $"dog {dog}'s tip before it moves");

            // Up and to the left pulls the nose back across the head, the direction in which it
            // could cover the eye.
            world.Input.Stick = new Vector2(-0.7f, 0.7f);
            world.RunFrames(30, GameTime.FixedDeltaTime);
            var line = nose.SceneObject.Parent!.Find("NoseLine")!.GetComponent<LineRenderer>()!;
            Assert.True(line.PositionCount >= 2, $"dog {dog}: the nose did not stretch");
            // Stretched back over the head, the nose passes behind the dog, never over its eye.
            Assert.True(line.order < figure.order, $"dog {dog}: the stretched nose (order {line.order}) is drawn over the dog (order {figure.order}).");
            AssertNoseOnTheMuzzleEnd(ToArt(figure, line.GetPosition(0)), $"dog {dog}'s stretched nose");
            // The resting nose is measured again only if it is still showing, since a hidden
            // sprite covers nothing.
            if (rest.SceneObject.ActiveInHierarchy) AssertNoseClearOfTheEye(ToArt(figure, rest.Transform.Position), HalfSizeInArt(figure, rest), $"dog {dog} out");
        }
    }

    [Fact]
    public void A_lost_level_and_the_fail_panel_show_the_sad_dog_and_a_win_the_happy_one()
    {
        for (var dog = 0; dog < SpriteNames.DogCount; dog++)
        {
            using var world = LevelWith(dog);
            var level = world.FindFirst<DogController>()!;
            level.OnLose();
            Assert.Equal(SpriteNames.DogSad(dog), level.currentAnim!.figure!.GetComponent<SpriteRenderer>()!.sprite!.AssetName);

            var canvas = world.FindFirst<CanvasManager>()!;
            var panelDog = canvas.dogAnimator!;
            canvas.Faid();
            // The panel is read 0.1 past the end pause, when its figure has taken the look of the
            // result.
            world.RunFrames(Stage.FramesIn(CanvasManager.EndPause + 0.1f), GameTime.FixedDeltaTime);
            Assert.Equal(SpriteNames.DogSad(dog), panelDog.GetComponent<Image>()!.sprite!.AssetName);
            Assert.True(panelDog.SceneObject.Find("Nose")!.ActiveInHierarchy, $"dog {dog}'s panel figure has no nose");
            // The win follows the loss on the same panel, so the happy sprite has to replace the
            // sad one already there.
            canvas.ShowWin();
            world.RunFrames(Stage.FramesIn(CanvasManager.EndPause + 0.1f), GameTime.FixedDeltaTime);
            Assert.Equal(SpriteNames.Dog(dog), panelDog.GetComponent<Image>()!.sprite!.AssetName);
        }
    }

    [Fact]
    public void The_art_draws_a_happy_and_a_different_sad_look_of_every_dog()
    {
        var book = ArtBook.Create();
        for (var dog = 0; dog < SpriteNames.DogCount; dog++)
        {
            var happy = Record(book.Entries[SpriteNames.Dog(dog)]);
            var sad = Record(book.Entries[SpriteNames.DogSad(dog)]);
            Assert.NotEqual(happy, sad);
        }
    }

    /// <summary>What a drawing fills, as text: two looks that draw the same are the same look.</summary>
    private static string Record(SpriteArt art)
    {
        // The pen only writes down what it is told to draw, so the looks are compared without
        // rendering pixels.
        var pen = new RecordingPen(art.Width, art.Height);
        art.Draw(pen);
        return pen.Text.ToString();
    }

    private sealed class RecordingPen(float width, float height) : Pen(width, height)
    {
        public System.Text.StringBuilder Text { get; } = new();

        /// <summary>
        /// Points are rounded to one decimal, so shapes that differ by less than that can record as
        /// the same text.
        /// </summary>
        public override void Fill(Vector2[] shape, Color color) => Text.Append(color).Append(':').AppendJoin(' ', shape.Select(v => $"{v.X:0.#},{v.Y:0.#}")).Append('\n');

        public override void Stroke(Color color, float width, params Vector2[] points) => Text.Append("stroke ").Append(color).AppendJoin(' ', points).Append('\n');
    }
}
