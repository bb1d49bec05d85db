using System.Collections;
using System.Numerics;
using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// The stars row of the win panel: when the panel opens, the stars earned in this run (0 to 3)
/// appear one by one over their empty places, each with a pop and the star chime.
/// </summary>
public class WinStars : Component
{
    /// <summary>The earned-star images, left to right; inactive until their star is shown.</summary>
    public SceneObject[] stars = [];
    public float firstDelay = 0.3f;
    public float interval = 0.4f;

    public int Shown { get; private set; }

    protected override void OnEnable()
    {
        Shown = 0;
        foreach (var s in stars) s?.SetActive(false);
        StartRoutine(Reveal(Game.instance is { IsAlive: true } game ? game.StarsEarned : 0));
    }

    private IEnumerator Reveal(int earned)
    {
        yield return Wait.Seconds(firstDelay);
        for (var i = 0; i < Math.Min(earned, stars.Length); i++)
        {
            if (stars[i] is { } star)
            {
                star.SetActive(true);
                star.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
                World.Tweens.ScaleTo(star.Transform, Vector3.One, 0.18f);
                SoundManager.instance?.Star();
            }
            Shown = i + 1;
            yield return Wait.Seconds(interval);
        }
    }
}
