using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.Rendering;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game;

/// <summary>
/// The "Show me" button of the game canvas: draws the level's recorded winning route (the shipped
/// <c>inputs/&lt;level&gt;.win.json</c>) as a faint ghost line growing from the dog, once, over a few
/// seconds. It only draws: the nose, the level and its time are untouched, and it can be pressed at
/// any moment (a press while it draws starts it again).
/// </summary>
public class ShowMe : Component, IFrameStep
{
    public LineRenderer? ghost;
    /// <summary>The ghost never takes longer than this; a longer route is drawn faster.</summary>
    public float maxSeconds = 5f;
    public float minSeconds = 2f;

    private GhostRoute? route;
    private SceneObject? routeOf;
    private double clock;
    private double rate;
    private readonly List<Vector3> shown = new();

    public bool IsShowing { get; private set; }

    protected override void OnStart() => Clear();

    public void Show()
    {
        var map = Game.instance is { IsAlive: true } game ? game.currentlevelMap : null;
        if (map is not { IsAlive: true } || ghost is null) return;
        if (!ReferenceEquals(routeOf, map))
        {
            routeOf = map;
            route = RouteOf(map);
        }
        if (route is null || route.Strokes.Count == 0) return;
        var seconds = route.Seconds;
        rate = seconds <= 0 ? 1 : seconds / Math.Clamp(seconds, minSeconds, maxSeconds);
        clock = route.Strokes[0].StartsAt;
        IsShowing = true;
    }

    public void Update()
    {
        if (!IsShowing || route is null || ghost is null) return;
        if (!ReferenceEquals(routeOf, Game.instance?.currentlevelMap))
        {
            Clear();
            return;
        }
        clock += World.Time.DeltaTime * rate;
        shown.Clear();
        foreach (var stroke in route.Strokes)
        {
            if (clock < stroke.StartsAt) break;
            var upTo = (int)((clock - stroke.StartsAt) / stroke.Step);
            if (upTo >= stroke.Points.Count) continue; // this stroke is over: the nose went back
            for (var i = 0; i <= upTo; i++) shown.Add(new Vector3(stroke.Points[i], 0));
            break;
        }
        var last = route.Strokes[^1];
        if (clock > last.StartsAt + last.Points.Count * last.Step)
        {
            Clear();
            return;
        }
        ghost.PositionCount = shown.Count;
        ghost.SetPositions(shown);
    }

    private void Clear()
    {
        IsShowing = false;
        if (ghost is not null) ghost.PositionCount = 0;
    }

    /// <summary>The level's winning route from its shipped input file, or null (logged) when there is none.</summary>
    private GhostRoute? RouteOf(SceneObject map)
    {
        var dog = map.GetComponentInChildren<DogController>();
        var nose = map.GetComponentInChildren<NoiseController>();
        if (dog is null || nose is null || World.Scenes is not ContentLibrary content) return null;
        var path = WinInputOf(content);
        if (path is null || !File.Exists(path))
        {
            World.Log.Info($"Show me: level '{map.Name}' has no recorded winning route{(path is null ? "" : " at " + path)}.");
            return null;
        }
        try
        {
            var input = InputScript.Load(path);
            var dogAt = dog.Transform.Position;
            var face = nose.startNoisePosition is { } f ? f.LocalPosition : new Vector3(0.78f, 0.32f, 0);
            return GhostRoute.From(input, new Vector2(dogAt.X, dogAt.Y), new Vector2(MathF.Abs(face.X), face.Y), nose.speed);
        }
        catch (InputScriptException e)
        {
            World.Log.Error($"Show me: {e.Message}");
            return null;
        }
    }

    private static string? WinInputOf(ContentLibrary content)
    {
        if (!Refer.IsLive) return null;
        var refer = Refer.instance!;
        var index = refer.currentData.currentLevel;
        if (index < 0 || index >= refer.levels.Length) return null;
        var template = refer.levels[index];
        foreach (var (name, t) in content.Templates)
            if (ReferenceEquals(t, template))
                return LevelInputs.PathOf(content.Root, name, LevelInputs.Win);
        return null;
    }
}
