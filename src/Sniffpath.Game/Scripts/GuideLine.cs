using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Game;

/// <summary>
/// A fixed hint path through marker points, set once at start. Where the scene has a
/// <see cref="Feedback"/>, the path is drawn as dashes flowing toward its end with an arrow head
/// there (the plain line is then not drawn); once the level ends, it is hidden.
/// </summary>
public class GuideLine : Component, IGameEvents
{
    public LineRenderer? r;
    public List<Transform> linePath = new();

    /// <summary>True once the level has ended: the path is no longer drawn.</summary>
    public bool Hidden { get; private set; }

    protected override void OnStart()
    {
        var points = new List<Vector3>(linePath.Count);
        foreach (var marker in linePath) points.Add(marker.Position);
        if (r is null) return;
        r.PositionCount = linePath.Count;
        r.SetPositions(points);
        if (Feedback.instance is { IsAlive: true } feedback)
        {
            feedback.Guide = this;
            r.Enabled = false;
        }
    }

    public void OnWin() => Hide();

    public void OnLose() => Hide();

    private void Hide()
    {
        Hidden = true;
        if (r is not null) r.Enabled = false;
    }
}
