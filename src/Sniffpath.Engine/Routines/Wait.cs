namespace Sniffpath.Engine;

/// <summary>
/// What a timed routine yields. <c>yield return null</c> (or <see cref="NextFrame"/>) waits one frame;
/// <see cref="Seconds"/> waits game time; <see cref="EndOfFrame"/> resumes after drawing in the same frame.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    public static readonly Wait NextFrame = new NextFrameWait();

    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resumes in the first frame in which <paramref name="condition"/> holds (checked with the due routines).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class NextFrameWait : Wait;

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
