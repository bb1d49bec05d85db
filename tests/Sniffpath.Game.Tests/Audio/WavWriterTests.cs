/*
 * Pins down the bytes of the WAV writer by reading them back at fixed offsets. One test walks
 * through the 44-byte header, one checks how float samples become 16-bit values, and the last
 * checks that the files on disk hold the same bytes as the in-memory form.
 */
using System.Buffers.Binary;
using System.Text;
using Sniffpath.Engine.Audio;
using Sniffpath.Game.Audio;

namespace Sniffpath.Game.Tests.Audio;

public sealed class WavWriterTests
{
    [Fact]
    public void Writes_a_16_bit_mono_pcm_header()
    {
        var bytes = WavWriter.ToWavBytes(new AudioClip("x", new float[1000], 22050));
        var b = bytes.AsSpan();
        Assert.Equal(44 + 2000, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b[..4]));
        // The RIFF size leaves out its own tag and size field: 2044 - 8 = 2036.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b[8..16]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));      // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));  // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(b[36..40]));
        Assert.Equal(2000, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
    }

    /// <summary>
    /// Samples are scaled by 32767 and rounded, so 0.5 gives 16383.5 and then 16384, and -0.25
    /// gives -8191.75 and then -8192. The scale is symmetric: -1 gives -32767, not -32768.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(2f, 32767)]       // out of range: held at full scale rather than wrapping round
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Converts_samples_to_16_bit_values(float sample, short expected)
    {
        // The sample under test is the second, at byte 44 + 2 = 46; its neighbours show that an
        // odd value such as NaN leaves the others alone.
        var bytes = WavWriter.ToWavBytes(new AudioClip("x", [0.1f, sample, -0.1f]));
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
        Assert.Equal(3277, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
        Assert.Equal(-3277, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(48)));
    }

    [Fact]
    public void Writes_each_clip_to_a_file_named_after_it()
    {
        using var scratch = new TempFolder("wav");
        var folder = scratch.Path;
        AudioClip[] clips = [new("eat", [0.5f, -0.5f]), new("click", [0.25f])];
        // The test does not create the sounds folder, so WriteAll has to. Paths come back in clip
        // order.
        var paths = WavWriter.WriteAll(clips, Path.Combine(folder, "sounds"));
        Assert.Equal([Path.Combine(folder, "sounds", "eat.wav"), Path.Combine(folder, "sounds", "click.wav")], paths);
        for (var i = 0; i < clips.Length; i++) Assert.Equal(WavWriter.ToWavBytes(clips[i]), File.ReadAllBytes(paths[i]));
    }
}
