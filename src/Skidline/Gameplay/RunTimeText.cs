using System.Globalization;

namespace Skidline.Gameplay;

/// <summary>How run times read on screen: "1:23.45", and differences as "-0.42" / "+1.10" (sign always shown).</summary>
public static class RunTimeText
{
    // The hundredths shown beside the running clock, so its every-frame change builds no text.
    private static readonly string[] Hundredths = BuildHundredths();

    /// <summary>"m:ss.cc" for a time in ms (truncated to the hundredth, as a stopwatch reads).</summary>
    public static string Format(int ms)
    {
        ms = Math.Max(0, ms);
        return Seconds(ms) + Fraction(ms);
    }

    // The running clock's whole seconds for its first ten minutes, so its change each second builds no text either.
    private static readonly string[] FirstMinutes = Enumerable.Range(0, 600).Select(BuildSeconds).ToArray();

    /// <summary>The whole-seconds part, "m:ss".</summary>
    public static string Seconds(int ms)
    {
        int s = Math.Max(0, ms) / 1000;
        return s < FirstMinutes.Length ? FirstMinutes[s] : BuildSeconds(s);
    }

    private static string BuildSeconds(int s) =>
        (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The fraction part, ".cc", from a shared table.</summary>
    public static string Fraction(int ms) => Hundredths[Math.Max(0, ms) % 1000 / 10];

    /// <summary>A difference to a reference time: "-0.42" when faster, "+1.10" when slower, "+0.00" when equal.</summary>
    public static string Difference(int deltaMs)
    {
        string sign = deltaMs < 0 ? "-" : "+";
        int a = Math.Abs(deltaMs);
        string whole = a >= 60_000 ? Seconds(a) : (a / 1000).ToString(CultureInfo.InvariantCulture);
        return sign + whole + Fraction(a);
    }

    private static string[] BuildHundredths()
    {
        var table = new string[100];
        for (int i = 0; i < 100; i++) table[i] = "." + i.ToString("00", CultureInfo.InvariantCulture);
        return table;
    }
}
