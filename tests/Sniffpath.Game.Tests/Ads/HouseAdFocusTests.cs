/*
 * Follows one full-screen house ad through a keyboard player's visit. Focus starts on the game's
 * default button, moves to the card's close button, which does nothing until the countdown ends,
 * and returns to the game once the card is gone. Send feeds one input to the router and then runs
 * one frame, so each check sees the outcome of the input before it.
 */
using System.Numerics;
using Sniffpath.Engine.Host;
using Sniffpath.Engine;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game.Tests.Ads;

/// <summary>The house network's full-screen card driven by the keyboard, over a screen of the game.</summary>
public class HouseAdFocusTests
{
    [Fact]
    public void A_card_takes_the_focus_on_its_close_button_which_works_after_the_countdown_and_gives_the_focus_back()
    {
        var clock = new TestClock(new DateTime(2030, 5, 17, 12, 0, 0, DateTimeKind.Utc));
        using var stage = new AdsStage(makeService: world =>
        {
            world.Clock.Set(() => clock.Read());
            return new HouseAdNetwork(world, new HouseAdOptions
            {
                Mode = HouseAdMode.Serve,
                Delivery = new ImmediateDelivery(),
                FirstInterstitialAfter = TimeSpan.Zero,
                InterstitialInterval = TimeSpan.Zero,
                CloseAfterSeconds = 3f,
                RewardAfterSeconds = 5f,
            });
        });
        var network = (HouseAdNetwork)stage.Service;
        var screen = stage.Add<Canvas>("Screen");
        var next = new SceneObject("Next");
        next.AddComponent<UiRect>().size = new Vector2(420, 120);
        var nextButton = next.AddComponent<Button>();
        nextButton.isDefault = true;
        stage.World.AddUnder(next, screen.SceneObject);
        var router = new InputRouter();
        string? Focused() => stage.World.Input.Focus.Focused?.SceneObject.Path;
        void Send(RawInput input)
        {
            router.Update(stage.World, input, 1 / 60f);
            stage.Frame();
        }

        // Gives the game's button the focus first, so that the ad has something to give back.
        Send(default);
        Assert.Equal("Screen/Next", Focused());
        IInterstitialAd? ad = null;
        network.LoadInterstitialAd("unit", new AdRequest(), (a, _) => ad = a);
        var events = new List<string>();
        // Relies on immediate delivery: the load callback has already set the ad.
        ad!.OnAdClicked += () => events.Add("clicked");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.Show();
        stage.Frame();

        // Never on the card itself: Enter to get past an ad must not open it.
        Send(default);
        Assert.Equal("HouseAd/Card/Close", Focused());
        // Presses both keys during the countdown; neither may close the card or count as a click.
        Send(new RawInput { Confirm = true, Cancel = true });
        Assert.Empty(events);
        Send(new RawInput { KeyTaps = new Vector2(0, -1) });
        Assert.Equal("HouseAd/Card", Focused());
        Send(new RawInput { TabSteps = 1 });
        Assert.Equal("HouseAd/Card/Close", Focused());

        // The 3 second delay is 180 frames at 60 per second, plus two to be past the boundary.
        stage.Frame(3 * 60 + 2);
        Send(new RawInput { Confirm = true });
        Assert.Equal(["closed"], events);
        Send(default);
        Assert.Empty(stage.World.FindAll<HouseAdOverlay>());
        Assert.Equal("Screen/Next", Focused());
        // The Confirm that closed the card must not also press the button beneath it.
        Assert.Equal(0, nextButton.ClickCount);
    }
}
