using System.Numerics;

namespace Sniffpath.Engine.Rendering;

/// <summary>
/// A polyline through world points, drawn as one round-jointed stroke. Setting the points copies
/// them into a buffer that only grows, so redrawing a long line every step allocates nothing.
/// </summary>
public sealed class LineRenderer : Component
{
    public float width = 0.2f;
    public Color color = Color.White;
    /// <summary>Colour at the far end; the stroke blends from <see cref="color"/> to this.</summary>
    public Color endColor = Color.White;
    public int order;
    /// <summary>Points given in content (world positions); replaced by <see cref="SetPositions(IReadOnlyList{Vector3})"/>.</summary>
    public Vector3[] points = [];

    [NotSerialized]
    private Vector3[] buffer = [];
    private int count;
    private bool usesBuffer;

    /// <summary>Goes up on every change of the points, so a writer can tell whether the line still holds what it last wrote.</summary>
    public int Version { get; private set; }

    public int PositionCount
    {
        get => usesBuffer ? count : points.Length;
        set
        {
            EnsureBuffer(value);
            count = value;
            Version++;
        }
    }

    public Vector3 GetPosition(int index) => usesBuffer ? buffer[index] : points[index];

    /// <summary>The points currently drawn (valid until the next change).</summary>
    public ReadOnlySpan<Vector3> Positions => usesBuffer ? buffer.AsSpan(0, count) : points;

    public void SetPositions(IReadOnlyList<Vector3> source)
    {
        var n = Math.Min(source.Count, PositionCount);
        for (var i = 0; i < n; i++) buffer[i] = source[i];
        Version++;
    }

    public void SetPositions(List<Vector3> source)
    {
        var n = Math.Min(source.Count, PositionCount);
        for (var i = 0; i < n; i++) buffer[i] = source[i];
        Version++;
    }

    /// <summary>Copies <paramref name="source"/> from index <paramref name="start"/> on into the same indices of the line (up to <see cref="PositionCount"/>).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> source, int start)
    {
        EnsureBuffer(count);
        var n = Math.Min(source.Length, PositionCount);
        if (start < n) source[start..n].CopyTo(buffer.AsSpan(start));
        Version++;
    }

    public void SetPosition(int index, Vector3 p)
    {
        buffer[index] = p;
        Version++;
    }

    private void EnsureBuffer(int size)
    {
        if (!usesBuffer)
        {
            usesBuffer = true;
            buffer = points.Length > 0 ? (Vector3[])points.Clone() : buffer;
        }
        if (buffer.Length < size) Array.Resize(ref buffer, Math.Max(size, buffer.Length * 2));
    }
}
