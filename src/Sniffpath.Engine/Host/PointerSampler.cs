namespace Sniffpath.Engine.Host;

/// <summary>One frame of the main pointer button, in the order things happened: first the release of a
/// press held since an earlier frame, then presses that began and ended within the frame, then a new
/// press that is still held.</summary>
public readonly record struct PointerEdges(bool Down, bool Pressed, bool Released, int Taps);

/// <summary>
/// Turns the main pointer button into per-frame edges. The button's state is sampled once a frame, so
/// a press and release that both fall between two samples (a touchpad tap, a touchscreen tap, a
/// synthetic click) leave no trace in it; where the platform also reports the presses and releases
/// themselves, in order, those are counted instead, so every click counts however short. Without such
/// a report in a frame (touch input, a platform that has none, a report still on its way) the
/// sampled state leads, as it would alone.
/// </summary>
public sealed class PointerSampler
{
    private bool held;

    /// <summary>
    /// One frame: <paramref name="stateDown"/> is the sampled state, <paramref name="events"/> the
    /// reported presses (true) and releases (false) since the last frame, oldest first.
    /// </summary>
    public PointerEdges Sample(bool stateDown, ReadOnlySpan<bool> events)
    {
        var pressed = false;
        var released = false;
        var taps = 0;
        foreach (var down in events)
        {
            if (down)
            {
                if (held) continue;
                held = true;
                pressed = true;
            }
            else if (held)
            {
                held = false;
                if (pressed) taps++;
                else released = true;
                pressed = false;
            }
        }
        if (events.IsEmpty && stateDown != held)
        {
            held = stateDown;
            if (stateDown) pressed = true;
            else released = true;
        }
        return new PointerEdges(held, pressed, released, taps);
    }
}
