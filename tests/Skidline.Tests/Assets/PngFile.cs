/*
 * Gives the asset tests a way to write PNGs and read them back. Writing uses the game's own
 * encoder, while reading goes through an independent decoder, so an encoder mistake cannot cancel
 * itself out. Read first walks the chunks and compares checksums using the table built below, then
 * hands the bytes to raylib. Failures are raised as assertions in the calling test.
 */
using System.Buffers.Binary;
using Skidline.Assets;
using Skidline.Engine.Rendering;
using RL = Raylib_cs;

namespace Skidline.Tests.Assets;

/// <summary>Writes drawn assets as PNGs with the game's encoder, and reads PNGs back with raylib's decoder.</summary>
public static class PngFile
{
    public static void Write(string path, int width, int height, Color[] pixels) =>
        File.WriteAllBytes(path, IconFiles.EncodePng(width, height, pixels));

    /// <summary>Checks every chunk's CRC, then decodes with raylib: width, height and RGBA bytes, rows from the top.</summary>
    public static unsafe (int Width, int Height, byte[] Rgba) Read(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        for (int at = 8; at < png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers the 4-byte type and the data but not the length. A whole chunk
            // adds 12 bytes to its data, so an empty IEND takes exactly 12 and must finish the
            // file.
            var body = png.AsSpan(at + 4, 4 + len);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len)), Crc(body));
            at += 12 + len;
            if (body[..4].SequenceEqual("IEND"u8)) Assert.Equal(png.Length, at);
        }
        fixed (byte* p = png)
        {
            // raylib chooses the decoder by file extension and reads it as a C string, hence the
            // closing zero byte.
            var ext = ".png"u8.ToArray().Append((byte)0).ToArray();
            fixed (byte* e = ext)
            {
                var img = RL.Raylib.LoadImageFromMemory((sbyte*)e, p, png.Length);
                Assert.True(img.Data != null, "raylib could not decode the PNG");
                try
                {
                    // Converts in place, so the pointer is read only afterwards. The pixels are
                    // copied out before the finally block frees the native image.
                    RL.Raylib.ImageFormat(&img, RL.PixelFormat.UncompressedR8G8B8A8);
                    var bytes = new byte[img.Width * img.Height * 4];
                    new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
                    return (img.Width, img.Height, bytes);
                }
                finally { RL.Raylib.UnloadImage(img); }
            }
        }
    }

    private static readonly uint[] crcTable = MakeTable();

    /// <summary>
    /// Standard CRC-32: starts from all ones, folds in one byte per table lookup and inverts the
    /// result.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is the outcome of shifting byte n through eight bits. For 128, seven plain shifts
    /// leave 1, and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
