namespace Skidline.Assets.Audio;

/// <summary>
/// Two channels of a loop being rendered. Writes past the end wrap to the start, so a note that rings over
/// the loop's end sounds at its beginning, exactly as it would when the loop plays again: the seam is heard
/// as one continuous piece.
/// </summary>
public sealed class StereoBuffer
{
    public const int Rate = 44100;

    public StereoBuffer(int frames)
    {
        Frames = frames;
        L = new float[frames];
        R = new float[frames];
    }

    public int Frames { get; }
    public float[] L { get; }
    public float[] R { get; }

    /// <summary>Adds a mono sound starting at a frame (wrapping past the end), with left and right gains.</summary>
    public void AddSpan(long start, float[] mono, float gainL, float gainR)
    {
        int at = (int)(((start % Frames) + Frames) % Frames);
        int done = 0;
        while (done < mono.Length)
        {
            int n = Math.Min(mono.Length - done, Frames - at);
            for (int i = 0; i < n; i++)
            {
                float v = mono[done + i];
                L[at + i] += v * gainL;
                R[at + i] += v * gainR;
            }
            done += n;
            at = 0;
        }
    }

    /// <summary>Adds another buffer of the same length, scaled.</summary>
    public void Mix(StereoBuffer other, float gain)
    {
        for (int i = 0; i < Frames; i++)
        {
            L[i] += other.L[i] * gain;
            R[i] += other.R[i] * gain;
        }
    }

    /// <summary>Equal-power pan gains.</summary>
    public static (float L, float R) Pan(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Interleaved L, R samples.</summary>
    public float[] Interleave(float gain)
    {
        var o = new float[Frames * 2];
        for (int i = 0; i < Frames; i++)
        {
            o[2 * i] = L[i] * gain;
            o[2 * i + 1] = R[i] * gain;
        }
        return o;
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0f;
        for (int i = 0; i < Frames; i++) p = MathF.Max(p, MathF.Max(MathF.Abs(L[i]), MathF.Abs(R[i])));
        return p;
    }

    /// <summary>Root mean square over both channels.</summary>
    public float Rms()
    {
        double s = 0;
        for (int i = 0; i < Frames; i++) s += L[i] * (double)L[i] + R[i] * (double)R[i];
        return (float)Math.Sqrt(s / (2.0 * Math.Max(1, Frames)));
    }
}
