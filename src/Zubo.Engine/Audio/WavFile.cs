/*
 * Builds the whole WAV image in memory, a 44-byte header followed by the samples, then writes it
 * to a temporary file that is moved over the target.
 */
using System.Buffers.Binary;

namespace Zubo.Engine.Audio;

/// <summary>Writes 16-bit PCM WAV files, for listening to rendered sounds outside the game.</summary>
public static class WavFile
{
    /// <summary>Writes <paramref name="samples"/> (interleaved when stereo, -1 … 1) to <paramref name="path"/>, replacing it only once the file is complete.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int channels, int sampleRate = AudioFormat.SampleRate)
    {
        // The length already counts every channel's samples, so stereo needs no extra factor here.
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte tag and size field: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        // Clamping first keeps the cast within 16 bits: 1 gives 32767, -1 gives -32767, 0.5 gives
        // 16384.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));

        string temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            file.Write(bytes);
            // Flushed and closed before the move, so the target's name never refers to a
            // half-written file.
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
