using System.Collections;
using System.Numerics;
using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// The nose's trail: a list of world points that knows, at no cost per look-up, whether a point
/// occurs earlier in it (retraction removes the first point equal to the last one, which is almost
/// always the last one itself), and which points changed since the line last copied them (so
/// redrawing a trail of many thousand points copies only its changed tail).
/// </summary>
public sealed class TrailPoints : IList<Vector3>, IReadOnlyList<Vector3>, ICloneWithMap
{
    private Vector3[] items = [];
    private int count;
    // How often each value occurs; equality is Vector3's own (the one IndexOf uses).
    private readonly Dictionary<Vector3, int> occurrences;

    public TrailPoints() : this(0) { }

    /// <summary>A trail with room for <paramref name="capacity"/> points before it grows.</summary>
    public TrailPoints(int capacity)
    {
        items = capacity > 0 ? new Vector3[capacity] : [];
        occurrences = new Dictionary<Vector3, int>(capacity);
    }

    public TrailPoints(IEnumerable<Vector3> points) : this(0) => AddRange(points);

    public int Count => count;

    public bool IsReadOnly => false;

    /// <summary>The lowest index whose point was set, added, moved or removed since <see cref="MarkCopied"/>.</summary>
    public int ChangedFrom { get; private set; }

    public int Capacity
    {
        get => items.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, count);
            if (value != items.Length) Array.Resize(ref items, value);
        }
    }

    public Vector3 this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index];
        }
        set
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            Forget(items[index]);
            items[index] = value;
            Remember(value);
            Changed(index);
        }
    }

    public ReadOnlySpan<Vector3> AsSpan() => items.AsSpan(0, count);

    /// <summary>Says the points up to <see cref="Count"/> have been copied out; later changes are tracked from here.</summary>
    public void MarkCopied() => ChangedFrom = count;

    public void Add(Vector3 item)
    {
        if (count == items.Length) Capacity = Math.Max(16, items.Length * 2);
        items[count] = item;
        Remember(item);
        Changed(count);
        count++;
    }

    public void AddRange(IEnumerable<Vector3> points)
    {
        foreach (var p in points) Add(p);
    }

    public void AddRange(ReadOnlySpan<Vector3> points)
    {
        foreach (var p in points) Add(p);
    }

    public void Insert(int index, Vector3 item)
    {
        if ((uint)index > (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        if (count == items.Length) Capacity = Math.Max(16, items.Length * 2);
        Array.Copy(items, index, items, index + 1, count - index);
        items[index] = item;
        count++;
        Remember(item);
        Changed(index);
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        Forget(items[index]);
        count--;
        if (index < count) Array.Copy(items, index + 1, items, index, count - index);
        Changed(index);
    }

    public void RemoveRange(int index, int length)
    {
        if (index < 0 || length < 0 || index + length > count) throw new ArgumentOutOfRangeException(nameof(index));
        for (var i = index; i < index + length; i++) Forget(items[i]);
        Array.Copy(items, index + length, items, index, count - index - length);
        count -= length;
        Changed(index);
    }

    public bool Remove(Vector3 item)
    {
        var index = IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void Clear()
    {
        count = 0;
        occurrences.Clear();
        ChangedFrom = 0;
    }

    /// <summary>The first index holding <paramref name="item"/>, or -1. Constant time when the point occurs only once and is the last.</summary>
    public int IndexOf(Vector3 item)
    {
        if (!occurrences.TryGetValue(item, out var times)) return -1;
        if (times == 1 && items[count - 1].Equals(item)) return count - 1;
        return Array.IndexOf(items, item, 0, count);
    }

    public bool Contains(Vector3 item) => occurrences.ContainsKey(item);

    public void CopyTo(Vector3[] array, int arrayIndex) => Array.Copy(items, 0, array, arrayIndex, count);

    public IEnumerator<Vector3> GetEnumerator()
    {
        for (var i = 0; i < count; i++) yield return items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A spawned copy gets a trail of its own with the same points.</summary>
    public object CloneWithMap(Func<object?, object?> map)
    {
        var copy = new TrailPoints(Math.Max(items.Length, count));
        copy.AddRange(AsSpan());
        return copy;
    }

    private void Remember(Vector3 p)
    {
        occurrences.TryGetValue(p, out var times);
        occurrences[p] = times + 1;
    }

    private void Forget(Vector3 p)
    {
        var times = occurrences[p];
        if (times == 1) occurrences.Remove(p);
        else occurrences[p] = times - 1;
    }

    private void Changed(int index)
    {
        if (index < ChangedFrom) ChangedFrom = index;
    }
}
