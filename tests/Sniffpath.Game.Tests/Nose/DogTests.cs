/*
 * Checks how DogController picks its body, finds the nose and times its win and loss animations.
 * Build takes the world of a NoseFixture, adds a skin with an Animator and a DogController to its
 * dog, and runs one frame so that the controller is set up. The tests then read anim.Triggers, the
 * ordered list of triggers fired.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Game;

namespace Sniffpath.Game.Tests.Nose;

public sealed class DogTests
{
    private static (NoseFixture Fixture, DogController Dog, Animator Anim) Build()
    {
        var f = new NoseFixture(new Vector3(-3, -3, 0));
        var dogObject = f.Controller.SceneObject.Parent!;
        var skin = new SceneObject("Skin0");
        // Starts hidden, so that an active skin later proves the controller switched it on.
        skin.SetActive(false);
        var anim = skin.AddComponent<Animator>();
        f.World.AddUnder(skin, f.Body.SceneObject);
        var dog = dogObject.AddComponent<DogController>();
        dog.dogBodys = [skin];
        f.World.RunFrames(1);
        return (f, dog, anim);
    }

    [Fact]
    public void The_chosen_body_is_shown_and_the_nose_found()
    {
        var (f, dog, anim) = Build();
        using (f)
        {
            Assert.True(anim.SceneObject.ActiveSelf);
            Assert.Same(anim, dog.currentAnim);
            Assert.Same(f.Controller, dog.noseController);
        }
    }

    [Fact]
    public void A_win_with_the_nose_far_out_dances_only_once_the_nose_is_back()
    {
        var (f, dog, anim) = Build();
        using (f)
        {
            f.ExtendTo(40, 0.7f, 0.7f);
            dog.OnWin();
            f.Controller.ForeceStop();
            // At five points a step, three frames take back about 15 of the 40 points, so the nose
            // is still out and no dance may start.
            f.Frames(3);
            Assert.Empty(anim.Triggers);
            Assert.True(f.World.RunUntil(() => anim.Triggers.Count > 0, 3f));
            Assert.True(f.Controller.isAvaiable);
            Assert.Equal(["dance"], anim.Triggers);
            f.Frames(10);
            Assert.Equal(["dance"], anim.Triggers);
        }
    }

    [Fact]
    public void A_loss_is_sad_at_once()
    {
        var (f, dog, anim) = Build();
        using (f)
        {
            dog.OnLose();
            Assert.Equal(["sad"], anim.Triggers);
        }
    }

    [Fact]
    public void A_win_after_the_nose_died_dances_at_once_instead_of_waiting_forever()
    {
        var (f, dog, anim) = Build();
        using (f)
        {
            f.ExtendTo(10);
            f.Controller.Death();
            // The nose is removed during this frame, so OnWin meets a dog without one.
            f.Frames(1);
            dog.OnWin();
            f.Frames(1);
            Assert.Equal(["dance"], anim.Triggers);
        }
    }
}
