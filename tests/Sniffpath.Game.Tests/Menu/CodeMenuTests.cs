/*
 * Runs the menu's classes on a small menu built in code, through time rather than through single
 * method calls. A test builds a `CodeMenu`, steps its world frame by frame or by seconds, presses
 * objects found by path, and reads the result from texts, recorded audio events and the active
 * scene index. Tests that need the menu's buttons or toast first run 2.5 seconds, because the
 * loading screen holds for two. `PressCounter` gives the animated button something countable to
 * call.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game.Tests.Menu;

/// <summary>A component a test button can call, counting the calls.</summary>
public sealed class PressCounter : Component
{
    public int count;

    /// <summary>
    /// Reached by its name through `HookAction.Create`, so a rename has to keep the `nameof` in the
    /// test below valid.
    /// </summary>
    public void Count() => count++;
}

/// <summary>The menu's classes on a small menu built in code.</summary>
public class CodeMenuTests
{
    [Theory]
    [InlineData(60, 120)]
    [InlineData(30, 60)]
    public void Loading_bar_fills_in_two_seconds_of_frame_time_then_music_starts_and_the_screen_goes(int fps, int expectedFrames)
    {
        using var m = new CodeMenu();
        var loading = m["Loading"];
        var bar = m["Loading/Bar"].GetComponent<Slider>()!;
        var frames = 0;
        var values = new List<float>();
        // The cap of 1000 frames ends the loop if the screen never goes; the range check on
        // `frames` then fails instead of the test hanging.
        while (loading.ActiveSelf && frames < 1000)
        {
            m.World.Frame(1f / fps);
            frames++;
            values.Add(bar.value);
            // Checked only while the screen is still up after the frame, because the frame that
            // hides it is allowed to start the music.
            if (loading.ActiveSelf)
                Assert.DoesNotContain(m.Audio.Events, e => e.Clip == "menuMusic");
        }
        // Summed float frame times can cross two seconds a frame early or late: at 60 fps 118 to
        // 121 frames pass.
        Assert.InRange(frames, expectedFrames - 2, expectedFrames + 1);
        // Comparing the values with their sorted copy proves that the bar never moves backwards;
        // equal neighbours are allowed.
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.True(bar.value >= 1f && bar.value < 1f + 1f / fps, $"last value {bar.value}");
        var music = Assert.Single(m.Audio.Events, e => e.Clip == "menuMusic");
        Assert.Equal((AudioEventKind.Play, "Music"), (music.Kind, music.SourceObject));
        m.World.RunSeconds(3);
        Assert.False(loading.ActiveSelf);
        Assert.Single(m.Audio.Events, e => e.Clip == "menuMusic");
    }

    [Theory]
    [InlineData(null, "0")]
    [InlineData(250, "250")]
    public void The_coin_text_shows_the_record_once_the_registry_has_loaded_it(int? storedCoins, string shown)
    {
        using var m = new CodeMenu(storedRecord: storedCoins is { } c ? r => r.currentCoin = c : null);
        var coins = m["Coins"].GetComponent<Text>()!;
        // The time condition keeps the wait from ending at once when the key is already in the
        // store before the first frame.
        m.World.RunUntil(() => m.World.Store!.HasKey(Refer.DataKey) && m.World.Time.Time > 0.1, 1f);
        m.World.Frame(Stage.Fps60);
        Assert.Equal(shown, coins.text);
    }

    [Fact]
    public void Returning_to_the_menu_shows_the_coins_at_once_and_only_the_new_menu_listens()
    {
        using var m = new CodeMenu(storedRecord: r => r.currentCoin = 700);
        m.World.RunSeconds(2.5f);
        m["Play"].Press();
        m.World.RunSeconds(0.5f);
        Assert.Equal(1, m.World.ActiveSceneIndex);

        m.World.LoadScene(0);
        m.World.Frame(Stage.Fps60);
        Assert.Equal("700", m["Coins"].GetComponent<Text>()!.text);

        // A listener left behind by the first menu would make three here, and its target would not
        // be the current `MainSceneUI.instance`.
        var listeners = m.Refer.OnDataUpdated!.GetInvocationList().Select(d => d.Target).ToList();
        Assert.Equal(2, listeners.Count);
        Assert.Contains(m.Refer, listeners);
        Assert.Contains(MainSceneUI.instance, listeners);
        Assert.Single(m.World.FindAll<Refer>());
    }

    [Fact]
    public void Play_loads_the_game_scene_once_with_the_records_level_even_when_pressed_twice()
    {
        using var m = new CodeMenu(levelCount: 6, storedRecord: r => { r.currentLevel = 4; r.unlockedLevels = 4; });
        var loads = 0;
        // Subscribed after the menu was built, so only loads caused by the presses are counted.
        m.World.SceneLoaded += _ => loads++;
        m.World.RunSeconds(2.5f);
        m["Play"].Press();
        m["Play"].Press();
        m.World.RunSeconds(0.1f);
        if (m.World.ActiveSceneIndex == 0) m["Play"].Press();
        m.World.RunSeconds(1f);
        Assert.Equal(1, m.World.ActiveSceneIndex);
        Assert.Equal([4], m.Arrivals);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void An_animated_button_clicks_at_once_and_acts_after_its_swell_each_press_once()
    {
        using var m = new CodeMenu();
        m.World.RunSeconds(2.5f);
        var o = new SceneObject("Counter");
        o.AddComponent(new Button());
        var counter = (PressCounter)o.AddComponent(new PressCounter());
        var animated = (ButtonAnimated)o.AddComponent(new ButtonAnimated());
        animated.OnClick.Add(HookAction.Create(counter, nameof(PressCounter.Count)));
        m.World.Add(o);
        m.World.Frame(Stage.Fps60);
        m.Audio.Clear();

        o.Press();
        Assert.Single(m.Audio.Events, e => e is { Kind: AudioEventKind.OneShot, Clip: "click" });
        // Frames are 1/60 s: after 6 the button is near its full swell, after 11 nothing has been
        // called yet, and the 12th, at 0.2 s, runs the action and restores the scale.
        m.World.RunFrames(6);
        Assert.True(o.Transform.LocalScale.X > 1.09f, $"scale {o.Transform.LocalScale.X} at 0.1 s");
        m.World.RunFrames(5);
        Assert.Equal(0, counter.count);
        m.World.RunFrames(1);
        Assert.Equal(1, counter.count);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);

        // Three presses 0.05 s apart all fall inside one 0.2 s swell. None may be swallowed, so
        // with the first press both clicks and calls reach 4.
        o.Press();
        m.World.RunFrames(3);
        o.Press();
        m.World.RunFrames(3);
        o.Press();
        Assert.Equal(4, m.Audio.Events.Count(e => e.Clip == "click"));
        m.World.RunSeconds(0.5f);
        Assert.Equal(4, counter.count);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void The_toast_hides_itself_two_seconds_after_the_last_message()
    {
        using var m = new CodeMenu();
        m.World.RunSeconds(2.5f);
        var holder = m["Toast/Holder"];
        Message.instance!.ShowMessage(DogItem.NotEnoughCoin);
        Assert.True(holder.ActiveSelf);
        Assert.Equal(DogItem.NotEnoughCoin, m["Toast/Holder/Text"].GetComponent<Text>()!.text);
        m.World.RunSeconds(1.5f);
        Message.instance.ShowMessage(DogItem.NotEnoughCoin);
        // The second message came at 1.5 s, so this is 3.4 s after the first. A timer still
        // counting from the first would have hidden the toast at 2 s.
        m.World.RunSeconds(1.9f);
        Assert.True(holder.ActiveSelf);
        m.World.RunSeconds(0.2f);
        Assert.False(holder.ActiveSelf);
    }
}
