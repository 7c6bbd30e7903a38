/*
 * Builds a whole WAV in memory: a 44-byte header, then two bytes per sample, with sizes computed
 * up front.
 */
namespace Tolvane.Game.Content.Audio;

/// <summary>16-bit PCM WAV bytes for a mono float signal, the form the audio backend loads from memory.</summary>
internal static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        using var stream = new MemoryStream(44 + samples.Length * 2);
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // Bytes after this field: the remaining 36 of header plus the samples.
        writer.Write(36 + samples.Length * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples.Length * 2);
        // Clamping keeps loud samples from overflowing the cast: 1.5 becomes 32767, -1 becomes
        // -32767.
        foreach (float s in samples)
            writer.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        writer.Flush();
        return stream.ToArray();
    }
}
