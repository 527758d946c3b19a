/*
 * Encodes a clip's float samples as a WAV file in memory and saves it to disk. TryWriteAll
 * prepares the folder and calls TryWrite for each clip, which builds the bytes with ToBytes and
 * turns path and access errors into false, so one failed clip does not stop the others.
 */
using System.Buffers.Binary;
using Bluelight.Engine.Audio;

namespace Bluelight.Game.World.Audio;

/// <summary>Writes a clip as a 16-bit mono WAV file, for listening to the synthesized sounds outside the game.</summary>
public static class WavWriter
{
    public static byte[] ToBytes(AudioClip clip)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();

        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes of the file: 3 samples give 6 data bytes, a
        // 50-byte file and 42 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format 1 is uncompressed PCM, which needs only the 16-byte format chunk declared above.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second, which must agree with the rate and the 2-byte mono frame: 44100 Hz
        // gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        for (var i = 0; i < samples.Length; i++)
        {
            // Clamp would let NaN through, so non-finite samples become silence first.
            var value = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            // Scaling by 32767 keeps both ends inside a short: 1 becomes 32767 and -1 becomes
            // -32767.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Round(value * 32767f));
        }

        return bytes;
    }

    /// <summary>Writes the file; returns false (and writes nothing further) when the path cannot be written.</summary>
    public static bool TryWrite(AudioClip clip, string path)
    {
        try
        {
            // An existing file at this path is overwritten.
            File.WriteAllBytes(path, ToBytes(clip));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Writes each clip as "name.wav" into a folder (made if missing); returns how many were written.</summary>
    public static int TryWriteAll(IEnumerable<AudioClip> clips, string folder)
    {
        try
        {
            // Does nothing when the folder already exists.
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return 0;
        }

        var written = 0;
        foreach (var clip in clips)
        {
            if (TryWrite(clip, Path.Combine(folder, clip.Name + ".wav")))
            {
                written++;
            }
        }

        return written;
    }
}
