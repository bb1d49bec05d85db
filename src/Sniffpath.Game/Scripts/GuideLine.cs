using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Game;

/// <summary>Draws a fixed hint path through marker points, once, at start.</summary>
public class GuideLine : Component
{
    public LineRenderer? r;
    public List<Transform> linePath = new();

    protected override void OnStart()
    {
        var points = new List<Vector3>(linePath.Count);
        foreach (var marker in linePath) points.Add(marker.Position);
        if (r is null) return;
        r.PositionCount = linePath.Count;
        r.SetPositions(points);
    }
}
