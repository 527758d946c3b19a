/*
 * Checks WavWriter's output byte by byte against the standard 44-byte WAV header, then checks how
 * samples are scaled to 16 bits and how a failed write is reported.
 */
using System.Buffers.Binary;
using Bluelight.Engine.Audio;
using Bluelight.Game.World.Audio;

namespace Bluelight.Game.Tests.World.Audio;

public class WavWriterTests
{
    [Fact]
    public void Writes_a_readable_16_bit_mono_file()
    {
        // The last three samples are the edge cases: full negative, beyond full scale and not a
        // number.
        var clip = new AudioClip("Test", [0f, 0.5f, -1f, 2f, float.NaN], 22050);
        var bytes = WavWriter.ToBytes(clip);

        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own 8-byte chunk header, so 54 bytes are recorded as 46.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 22050 samples of 2 bytes on one channel.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));

        short Sample(int i) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        // Samples are scaled by 32767, so 0.5 becomes 16383.5 and rounds to 16384. The value 2 is
        // clamped to full scale, and NaN becomes silence.
        Assert.Equal([0, 16384, -32767, 32767, 0], Enumerable.Range(0, 5).Select(Sample).Select(v => (int)v));
    }

    [Fact]
    public void An_unwritable_path_is_reported_not_thrown()
    {
        var clip = new AudioClip("Test", [0f], 44100);
        // The new GUID makes a folder name that does not exist, so opening the file fails on any
        // machine.
        Assert.False(WavWriter.TryWrite(clip, Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "x.wav")));
    }
}
