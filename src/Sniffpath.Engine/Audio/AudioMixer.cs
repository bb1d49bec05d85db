namespace Sniffpath.Engine.Audio;

/// <summary>
/// Mixer groups with exposed volume parameters in decibels ("Music", "Sound"). A source routed to a
/// group is heard at its own volume times the group's gain; 0 dB is full volume, -80 dB silence.
/// </summary>
public sealed class AudioMixer : IRunStateAsset
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> initial = new(StringComparer.Ordinal);

    public AudioMixer(string name, IEnumerable<KeyValuePair<string, float>>? exposed = null)
    {
        AssetName = name;
        if (exposed is not null)
            foreach (var (k, v) in exposed) parameters[k] = initial[k] = v;
    }

    /// <summary>Back to the values the asset was made with (a new run that shares loaded content).</summary>
    public void Reset()
    {
        foreach (var (k, v) in initial) parameters[k] = v;
        Writes.Clear();
    }

    public string AssetName { get; }

    public IRunStateAsset CopyForRun() => new AudioMixer(AssetName, initial);

    /// <summary>Every write, in order (tests read which values were written).</summary>
    public List<(string Name, float Value)> Writes { get; } = new();

    public IReadOnlyDictionary<string, float> Parameters => parameters;

    /// <summary>Sets an exposed parameter; false (and nothing changes) for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.ContainsKey(name)) return false;
        parameters[name] = value;
        Writes.Add((name, value));
        return true;
    }

    public bool GetFloat(string name, out float value) => parameters.TryGetValue(name, out value);

    /// <summary>Linear gain of a group: 10^(dB/20); 1 for an unknown group.</summary>
    public float Gain(string? group)
    {
        if (group is null || !parameters.TryGetValue(group, out var db)) return 1f;
        return db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
    }
}
