using Sniffpath.Engine.Host;

namespace Sniffpath.Game.Tests.Window;

/// <summary>The main button's per-frame edges from the sampled state and the reported presses and releases.</summary>
public class PointerSamplerTests
{
    /// <summary>
    /// Each frame is "state/events": state 1 (down) or 0, events a string of P (press) and R (release),
    /// oldest first. Each expected frame lists R (released), tN (N taps), P (pressed), D (held), or "-".
    /// </summary>
    [Theory]
    [InlineData("quick click within one frame", "0/PR", "t1")]
    [InlineData("two quick clicks within one frame", "0/PRPR", "t2")]
    [InlineData("slow click", "1/P 1/ 0/R", "P D,D,R")]
    [InlineData("released and pressed again within one frame", "1/P 1/RP 0/R", "P D,R P D,R")]
    [InlineData("release, a tap and a new press within one frame", "1/P 1/RPRP 1/", "P D,R t1 P D,D")]
    [InlineData("the state sees the press before its event arrives", "1/ 1/P 0/ 0/R", "P D,D,R,-")]
    [InlineData("the events are ahead of the state", "0/P 1/ 1/R 0/", "P D,D,R,-")]
    [InlineData("touch, or no events at all: the state alone", "1/ 1/ 0/ 0/", "P D,D,R,-")]
    [InlineData("a repeated press or a stray release changes nothing", "0/R 1/PP 0/RR", "-,P D,R")]
    public void Presses_and_releases_become_edges_in_the_order_they_happened(string what, string frames, string expected)
    {
        var sampler = new PointerSampler();
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var (state, events) = (frame[0] == '1', frame[2..].Select(c => c == 'P').ToArray());
            var e = sampler.Sample(state, events);
            var parts = new List<string>();
            if (e.Released) parts.Add("R");
            if (e.Taps > 0) parts.Add($"t{e.Taps}");
            if (e.Pressed) parts.Add("P");
            if (e.Down) parts.Add("D");
            seen.Add(parts.Count == 0 ? "-" : string.Join(' ', parts));
        }
        Assert.True(expected == string.Join(',', seen), $"{what}: expected {expected}, got {string.Join(',', seen)}");
    }
}
