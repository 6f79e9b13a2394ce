/*
 * Builds the 44-byte header by hand from the channel count and rate, then appends the samples;
 * BinaryWriter writes little-endian, as WAV requires.
 */
using System.Text;

namespace Skidline.Tests.Assets;

/// <summary>Writes interleaved float samples as a 16-bit PCM WAV, for listening and for measuring with sox.</summary>
public static class WavFile
{
    public static void Write(string path, float[] interleaved, int channels, int rate)
    {
        using var f = new BinaryWriter(File.Create(path));
        int dataBytes = interleaved.Length * 2;
        f.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Bytes after this field: 4 for WAVE, 24 for the format chunk and 8 for the data header,
        // plus the samples.
        f.Write(36 + dataBytes);
        f.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        f.Write(16);
        f.Write((short)1);
        f.Write((short)channels);
        f.Write(rate);
        f.Write(rate * channels * 2);
        f.Write((short)(channels * 2));
        f.Write((short)16);
        f.Write(Encoding.ASCII.GetBytes("data"));
        f.Write(dataBytes);
        // Clamping keeps louder input from wrapping: 1.5 becomes 32767.
        foreach (float s in interleaved) f.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
    }
}
