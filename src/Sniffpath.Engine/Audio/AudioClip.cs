namespace Sniffpath.Engine.Audio;

/// <summary>A sound held in memory: mono 32-bit float PCM at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        AssetName = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string AssetName { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float LengthSeconds => Samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip({AssetName}, {LengthSeconds:0.00}s)";
}
