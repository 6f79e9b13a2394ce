using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Skidline.Engine.UI;

/// <summary>
/// The interface's fonts: a sans-serif TrueType font found through fontconfig (regular and bold), else a known
/// system path, else raylib's built-in font. Metrics work without a window (raylib measures a font loaded without
/// a GL context), so headless layout measures text exactly as the window draws it.
/// </summary>
public static class UiFonts
{
    /// <summary>Pixel size the fonts are rasterised at; larger sizes scale up, smaller ones down (bilinear).</summary>
    public const int BaseSize = 64;

    private static readonly object gate = new();
    private static bool searched;
    private static string? regularPath, boldPath;
    private static RL.Font metricsRegular, metricsBold;
    private static bool metricsRegularValid, metricsBoldValid;
    private static RL.Font drawRegular, drawBold;
    private static bool drawLoaded;

    /// <summary>The regular font file in use, or null when the built-in font is used.</summary>
    public static string? RegularFontPath { get { Ensure(); return metricsRegularValid ? regularPath : null; } }

    /// <summary>The bold font file in use, or null when bold text uses the regular font.</summary>
    public static string? BoldFontPath { get { Ensure(); return metricsBoldValid ? boldPath : null; } }

    /// <summary>Width in pixels of one line of text at a pixel size.</summary>
    public static float MeasureWidth(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0f;
        Ensure();
        if (bold && metricsBoldValid) return Measure(metricsBold, text, size);
        if (metricsRegularValid) return Measure(metricsRegular, text, size) * (bold ? 1.04f : 1f);
        // Built-in pixel font: about 0.6 of the size per character with raylib's spacing of a tenth.
        return text.Length * size * 0.6f * (bold ? 1.05f : 1f);
    }

    /// <summary>Distance between baselines of consecutive lines at a pixel size.</summary>
    public static float LineHeight(float size) => size * 1.18f;

    private static float Measure(RL.Font font, string text, float size)
    {
        lock (gate) return RL.Raylib.MeasureTextEx(font, text, size, 0f).X;
    }

    private static void Ensure()
    {
        if (searched) return;
        lock (gate)
        {
            if (searched) return;
            // raylib's informational lines would fill a headless run's console; warnings still show.
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            regularPath = Find("sans", RegularFallbacks);
            boldPath = Find("sans:bold", BoldFallbacks);
            var codepoints = Codepoints();
            if (regularPath is not null)
            {
                metricsRegular = RL.Raylib.LoadFontEx(regularPath, BaseSize, codepoints, codepoints.Length);
                metricsRegularValid = RL.Raylib.IsFontValid(metricsRegular);
            }
            if (boldPath is not null && boldPath != regularPath)
            {
                metricsBold = RL.Raylib.LoadFontEx(boldPath, BaseSize, codepoints, codepoints.Length);
                metricsBoldValid = RL.Raylib.IsFontValid(metricsBold);
            }
            searched = true;
        }
    }

    /// <summary>The fonts for drawing, loaded (with their textures) once a window exists.</summary>
    internal static (RL.Font Regular, RL.Font Bold, bool BoldValid, bool Builtin) DrawFonts()
    {
        Ensure();
        lock (gate)
        {
            if (!drawLoaded)
            {
                drawLoaded = true;
                var codepoints = Codepoints();
                if (metricsRegularValid)
                {
                    drawRegular = RL.Raylib.LoadFontEx(regularPath!, BaseSize, codepoints, codepoints.Length);
                    RL.Raylib.SetTextureFilter(drawRegular.Texture, RL.TextureFilter.Bilinear);
                }
                if (metricsBoldValid)
                {
                    drawBold = RL.Raylib.LoadFontEx(boldPath!, BaseSize, codepoints, codepoints.Length);
                    RL.Raylib.SetTextureFilter(drawBold.Texture, RL.TextureFilter.Bilinear);
                }
                if (!metricsRegularValid) drawRegular = RL.Raylib.GetFontDefault();
            }
            return (drawRegular, drawBold, metricsBoldValid, !metricsRegularValid);
        }
    }

    private static readonly string[] RegularFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    };

    private static readonly string[] BoldFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    };

    private static string? Find(string pattern, string[] fallbacks)
    {
        var found = FontConfig(pattern);
        if (found is not null && IsTrueType(found) && File.Exists(found)) return found;
        foreach (var f in fallbacks)
            if (File.Exists(f)) return f;
        return null;
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? FontConfig(string pattern)
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        foreach (char c in "–—‘’“”•…€°→←↑↓×✓✕★") list.Add(c);
        return list.ToArray();
    }

    /// <summary>A text's lines after wrapping to <paramref name="width"/> (no wrap when not positive).</summary>
    public static List<string> Wrap(string text, float width, float size, bool bold)
    {
        var lines = new List<string>();
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            if (width <= 0 || MeasureWidth(paragraph, size, bold) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (MeasureWidth(candidate, size, bold) <= width)
                {
                    current = candidate;
                    continue;
                }
                if (current.Length > 0) lines.Add(current);
                current = word;
                // A word longer than the line is broken between characters.
                while (current.Length > 1 && MeasureWidth(current, size, bold) > width)
                {
                    int n = current.Length - 1;
                    while (n > 1 && MeasureWidth(current[..n], size, bold) > width) n--;
                    lines.Add(current[..n]);
                    current = current[n..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    internal static Vector2 Size(List<string> lines, float size, bool bold)
    {
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, MeasureWidth(l, size, bold));
        return new Vector2(w, lines.Count == 0 ? 0 : LineHeight(size) * (lines.Count - 1) + size);
    }
}
