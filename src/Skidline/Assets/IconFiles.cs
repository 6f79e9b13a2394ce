using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Skidline.Engine.Rendering;

namespace Skidline.Assets;

/// <summary>
/// Writes the application icon as the files desktops want: PNGs for Linux menus, an .ico for Windows and an
/// .icns for macOS (both of those hold PNG entries).
/// </summary>
public static class IconFiles
{
    public const string BaseName = "skidline";

    /// <summary>Writes skidline-N.png for every menu size, skidline.ico and skidline.icns into the folder; returns the paths.</summary>
    public static IReadOnlyList<string> WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var png = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!png.TryGetValue(size, out var bytes)) png[size] = bytes = EncodePng(AppIcon.Paint(size));
            return bytes;
        }
        var written = new List<string>();
        void Write(string name, byte[] bytes)
        {
            var path = Path.Combine(dir, name);
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
            written.Add(path);
        }
        foreach (int s in AppIcon.PngSizes) Write($"{BaseName}-{s}.png", Png(s));
        Write(BaseName + ".ico", Ico(AppIcon.IcoSizes.Select(s => (s, Png(s)))));
        Write(BaseName + ".icns", Icns(AppIcon.IcnsEntries.Select(e => (e.Type, Png(e.Size)))));
        return written;
    }

    /// <summary>An 8-bit RGBA PNG of the canvas.</summary>
    public static byte[] EncodePng(IconCanvas canvas) => EncodePng(canvas.Size, canvas.Size, canvas.ToColors());

    /// <summary>An 8-bit RGBA PNG of pixels given in rows from the top.</summary>
    public static byte[] EncodePng(int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException("the pixels do not fill a " + width + "x" + height + " picture", nameof(pixels));
        var rgba = Rgba(pixels);
        var raw = new byte[height * (1 + 4 * width)];
        for (int y = 0; y < height; y++)
        {
            // Each row starts with its filter: none.
            Array.Copy(rgba, y * width * 4, raw, y * (1 + 4 * width) + 1, width * 4);
        }
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>8-bit RGBA bytes of the pixels, in their order.</summary>
    public static byte[] Rgba(Color[] pixels)
    {
        var b = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            b[4 * i] = Byte(pixels[i].r);
            b[4 * i + 1] = Byte(pixels[i].g);
            b[4 * i + 2] = Byte(pixels[i].b);
            b[4 * i + 3] = Byte(pixels[i].a);
        }
        return b;
    }

    /// <summary>A Windows icon file of PNG entries (sizes up to 256).</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> entries)
    {
        var list = entries.ToList();
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, data) in list)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(entries), "an .ico entry is 1 to 256 pixels");
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in list) w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A macOS icon file of PNG entries under their four-letter types.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> entries)
    {
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, data) in entries)
        {
            if (type.Length != 4) throw new ArgumentException("an .icns type is four letters", nameof(entries));
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + data.Length);
            body.Write(head);
            body.Write(data);
        }
        var outp = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("icns", outp);
        BinaryPrimitives.WriteInt32BigEndian(outp.AsSpan(4), outp.Length);
        body.ToArray().CopyTo(outp, 8);
        return outp;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>The CRC-32 that PNG chunks carry (the zip/Ethernet polynomial).</summary>
    internal static class Crc32
    {
        private static readonly uint[] table = Make();

        private static uint[] Make()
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

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
