namespace Sniffpath.Engine;

/// <summary>Easing curves. Tweens that set none use <see cref="Default"/>: ease-out quadratic, quick start and a soft landing.</summary>
public static class Ease
{
    public static readonly Func<float, float> Linear = t => t;

    public static readonly Func<float, float> OutQuad = t => 1f - (1f - t) * (1f - t);

    public static Func<float, float> Default { get; } = OutQuad;
}
