using System.Globalization;
using RL = Raylib_cs;

namespace Skidline.Bench;

/// <summary>Median, p95 and p99 of frame times in milliseconds (percentiles count frames).</summary>
internal readonly record struct FrameStats(double Median, double P95, double P99)
{
    public static FrameStats Of(List<double> times)
    {
        var s = times.OrderBy(x => x).ToArray();
        double At(double q) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(q * s.Length) - 1)];
        return new FrameStats(At(0.5), At(0.95), At(0.99));
    }

    /// <summary>The three figures as one fixed-width row.</summary>
    public string Row() =>
        string.Format(CultureInfo.InvariantCulture, "{0,7:0.00} {1,7:0.00} {2,7:0.00}", Median, P95, P99);

    /// <summary>One screen readback: the first one ends llvmpipe's slow start, so runs warm up with it.</summary>
    public static void Readback()
    {
        var img = RL.Raylib.LoadImageFromScreen();
        RL.Raylib.UnloadImage(img);
    }
}
