using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// Shows a hint (content decides what: a bubble pointing at the restart button) when the level is
/// still running but the player can no longer steer — the nose was stopped by a box or killed by a
/// trap — and nothing has ended the level for a few seconds. A level can still be won after that
/// (a rock may still fall), so nothing is decided here; the hint only says how to try again.
/// </summary>
public class StuckHint : Component, IFrameStep
{
    public SceneObject? hint;
    public float delay = 4f;

    private float stuckFor;
    private SceneObject? level;

    protected override void OnStart() => hint?.SetActive(false);

    public void Update()
    {
        var game = Game.instance;
        if (game is not { IsAlive: true } || !game.isPlaying || !ReferenceEquals(level, game.currentlevelMap))
        {
            level = game?.currentlevelMap;
            Reset();
            return;
        }
        var nose = World.FindFirst<NoiseController>();
        var cannotSteer = nose is not { IsAlive: true } || (nose.joy is null && nose.isAvaiable);
        if (!cannotSteer)
        {
            Reset();
            return;
        }
        stuckFor += World.Time.DeltaTime;
        if (stuckFor >= delay && hint is { ActiveSelf: false }) hint.SetActive(true);
    }

    private void Reset()
    {
        stuckFor = 0;
        if (hint is { ActiveSelf: true }) hint.SetActive(false);
    }
}
