using System.Globalization;
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Physics;
using Sniffpath.Game;
using Sniffpath.Game.Replay;

// Usage: LevelTrace CONTENT_DIR LEVEL_INDEX INPUTS [SECONDS] [EVERY]
// Prints the nose tip every EVERY seconds (default 0.1), each level object that goes away,
// the dynamic bodies' resting places at the end, and the outcome.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// Usage: LevelTrace gates CONTENT_DIR [LEVEL_NUMBER ...]: the verify-levels gates for a few levels (1-based).
if (args[0] == "gates")
{
    var picked = args.Skip(2).Select(a => int.Parse(a, CultureInfo.InvariantCulture) - 1).ToHashSet();
    var report = LevelVerifier.Run(args[1], null, picked.Count == 0 ? null : picked.Contains);
    Console.Write(report.Table());
    foreach (var p in report.Problems) Console.WriteLine(p);
    return;
}
// Usage: LevelTrace perturb INPUTS N OUT: writes the gates' N-th change of INPUTS (1-6: +0.1 s, -0.1 s, x0.95, jitter 1-3).
if (args[0] == "perturb")
{
    var changed = TestInputs.Perturbations(InputScript.Load(args[1])).ElementAt(int.Parse(args[2], CultureInfo.InvariantCulture) - 1);
    File.WriteAllText(args[3], changed.Input.ToJson());
    return;
}
// Usage: LevelTrace walk N OUT: writes the gates' N-th random stick walk.
if (args[0] == "walk")
{
    File.WriteAllText(args[2], TestInputs.Walk(int.Parse(args[1], CultureInfo.InvariantCulture)).ToJson());
    return;
}
var contentRoot = args[0];
var level = int.Parse(args[1], CultureInfo.InvariantCulture);
var script = InputScript.Load(args[2]);
var seconds = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 12;
var every = args.Length > 4 ? double.Parse(args[4], CultureInfo.InvariantCulture) : 0.1;

var temp = Directory.CreateTempSubdirectory("leveltrace-").FullName;
var content = GameSession.LoadContent(contentRoot);
using var world = GameSession.Create(new GameSessionOptions { DataDir = temp, Content = content, Seed = 1, LogFile = false, NoAds = true, DeterministicAds = true, ConsoleErrors = false });
// The very replay the gates run (LevelRunner), printing after each frame.
var alive = new Dictionary<SceneObject, string>();
double nextPrint = 0;
SceneObject? map = null;
var result = LevelRunner.Run(world, level, script, seconds, 0, (m, now) =>
{
    if (map is null)
    {
        map = m;
        foreach (var o in m.SelfAndDescendants())
            if (o.GetComponent<ITriggerObject>() is not null || o.GetComponent<RigidBody2D>() is not null) alive[o] = o.Path;
    }
    foreach (var (o, path) in alive.ToList())
        if (!o.IsAlive)
        {
            Console.WriteLine($"{now,6:0.00}  gone {path} (last at {o.Transform.Position.X:0.00},{o.Transform.Position.Y:0.00})");
            alive.Remove(o);
        }
    if (now + 1e-9 < nextPrint) return;
    nextPrint += every;
    var nose = m.GetComponentInChildren<NoiseController>();
    var stick = script.At(now);
    var np = nose is { IsAlive: true } ? $"nose {nose.Transform.Position.X,6:0.00},{nose.Transform.Position.Y,6:0.00} pts {nose.position_.Count,3} write {(nose.isWrite ? 1 : 0)} fist {(nose.fistIsActive ? 1 : 0)}" : "nose gone";
    Console.WriteLine($"{now,6:0.00}  stick {stick.X,5:0.00},{stick.Y,5:0.00}  {np}");
    if (Environment.GetEnvironmentVariable("TRACE_BODY") is { } watched && m.Find(watched) is { IsAlive: true } body)
        Console.WriteLine($"        {watched} at {body.Transform.Position.X:0.00},{body.Transform.Position.Y:0.00} turned {body.Transform.Rotation:0}");
});
Console.WriteLine(result.ToString());
Console.WriteLine("bodies at the end:");
foreach (var (o, path) in alive)
    if (o.IsAlive && o.ActiveInHierarchy && o.GetComponent<RigidBody2D>() is { } rb)
        Console.WriteLine($"  {path} at {o.Transform.Position.X:0.00},{o.Transform.Position.Y:0.00} v {rb.LinearVelocity.X:0.00},{rb.LinearVelocity.Y:0.00}");
Directory.Delete(temp, true);
