/*
 * Checks the application icon from drawn pixels to finished files. One test paints the tile at
 * several sizes, passes it through the PNG encoder and decoder, and samples a few pixels. The
 * other writes the whole icon set to a temporary folder and walks the .ico and .icns containers
 * byte by byte. PngFile.Read does the decoding in both, so damaged image data fails them too.
 */
using System.Buffers.Binary;
using System.Text;
using Skidline.Assets;

namespace Skidline.Tests.Assets;

public class AppIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_an_opaque_tile_with_an_orange_line_through_its_middle_at_every_size(int size)
    {
        var (w, h, rgba) = PngFile.Read(IconFiles.EncodePng(AppIcon.Paint(size)));
        Assert.Equal((size, size), (w, h));
        // Pixels are four bytes each, in rows from the top, so the fourth byte of a result is its
        // alpha.
        byte[] At(int x, int y) => rgba.AsSpan((y * w + x) * 4, 4).ToArray();
        // The middle is the S (its face or a tyre track on it): orange, opaque.
        var mid = At(size / 2, size / 2);
        // Compares channels instead of exact colours, so the check holds at 16 pixels as well as
        // at 256.
        Assert.True(mid[3] == 255 && mid[0] > mid[1] && mid[0] > mid[2] + 80, "middle pixel " + string.Join(",", mid));
        // The tile covers the square (its rounded corners aside) and is dark blue where the S is not.
        int opaque = 0;
        // Starting at 3 and stepping by 4 visits the alpha bytes alone.
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] >= 250) opaque++;
        Assert.InRange(opaque, size * size * 0.65, size * size);
        // Integer division puts the sample at x = 1, 5 and 30 for the sizes 16, 48 and 256.
        var side = At(size * 12 / 100, size / 2);
        Assert.True(side[3] == 255 && side[2] > side[0], "left side pixel " + string.Join(",", side));
        // The corner stays clear, as a rounded tile's does.
        Assert.Equal(0, At(0, 0)[3]);
    }

    [Fact]
    public void The_icon_files_hold_every_size_each_desktop_asks_for_as_pngs_that_decode()
    {
        // The random name keeps runs apart, and the finally block removes the folder even when a
        // check fails.
        var dir = Path.Combine(Path.GetTempPath(), "skidline-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = IconFiles.WriteAll(dir);
            var names = files.Select(Path.GetFileName).ToHashSet();
            foreach (int s in AppIcon.PngSizes)
            {
                Assert.Contains($"skidline-{s}.png", names);
                Assert.Equal((s, s), Size(File.ReadAllBytes(Path.Combine(dir, $"skidline-{s}.png"))));
            }
            Assert.Contains(16, AppIcon.PngSizes);
            Assert.Contains(512, AppIcon.PngSizes);

            // .ico: a directory of entries, each pointing at a PNG of its stated size (0 meaning 256).
            var ico = File.ReadAllBytes(Path.Combine(dir, "skidline.ico"));
            Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
            int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            var icoSizes = new List<int>();
            // Image data begins after the 6-byte header and 16 bytes per entry: 118 for the seven
            // sizes expected.
            int end = 6 + 16 * count;
            for (int i = 0; i < count; i++)
            {
                var e = ico.AsSpan(6 + 16 * i, 16);
                int stated = e[0] == 0 ? 256 : e[0];
                int len = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), off = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
                // Each image must start where the previous one ended, so there are no gaps or
                // overlaps, and the last must end with the file.
                Assert.Equal(end, off);
                end = off + len;
                Assert.Equal((stated, stated), Size(ico[off..end]));
                icoSizes.Add(stated);
            }
            Assert.Equal(ico.Length, end);
            Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, icoSizes);

            // .icns: "icns", the whole length, then typed entries whose lengths add up to it.
            var icns = File.ReadAllBytes(Path.Combine(dir, "skidline.icns"));
            Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
            Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
            var types = new Dictionary<string, int>();
            // Numbers here are big-endian, unlike the .ico's. An entry's length includes its own
            // 8-byte header, so the PNG starts at 8 and the next entry at len. A length under 8
            // makes the slice throw, so the loop cannot stall.
            for (int at = 8; at < icns.Length;)
            {
                string type = Encoding.ASCII.GetString(icns, at, 4);
                int len = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
                types[type] = Size(icns[(at + 8)..(at + len)]).Item1;
                at += len;
                Assert.True(at <= icns.Length, "an .icns entry runs past the file");
            }
            Assert.Equal(16, types["icp4"]);
            Assert.Equal(512, types["ic09"]);
            Assert.Equal(1024, types["ic10"]);
            Assert.Equal(64, types["ic12"]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Decodes the whole PNG to learn its size, so each size check also proves that the image is
    /// readable.
    /// </summary>
    private static (int, int) Size(byte[] png)
    {
        var (w, h, _) = PngFile.Read(png);
        return (w, h);
    }
}
