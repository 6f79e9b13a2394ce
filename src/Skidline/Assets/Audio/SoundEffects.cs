namespace Skidline.Assets.Audio;

/// <summary>
/// The interface sounds, rendered as short mono clips: a soft click for every button, a falling horn for a
/// failed mission, a rising fanfare for a completed one, and a bright tick for each coin counted up.
/// </summary>
public static class SoundEffects
{
    /// <summary>Peak every effect is brought to (about −2 dBFS).</summary>
    public const float Peak = 0.8f;

    /// <summary>A rounded "tock": a falling high partial over a short wooden body, 60 ms.</summary>
    public static float[] ButtonClick()
    {
        var b = new StereoBuffer((int)Synth.Frames(0.06));
        var rng = new Synth.Noise(31);
        float p1 = 0f, p2 = 0f, lp = 0f;
        for (int i = 0; i < b.Frames; i++)
        {
            float t = i / (float)Synth.Rate;
            p1 += (1250f + 900f * MathF.Exp(-t / 0.006f)) / Synth.Rate;
            p2 += 520f / Synth.Rate;
            lp += (rng.Next() - lp) * 0.3f;
            float fadeIn = MathF.Min(1f, i / 24f);
            float s = 0.55f * MathF.Sin(2f * MathF.PI * p1) * MathF.Exp(-t / 0.009f)
                + 0.5f * MathF.Sin(2f * MathF.PI * p2) * MathF.Exp(-t / 0.016f)
                + 0.25f * lp * MathF.Exp(-t / 0.002f);
            b.L[i] = s * fadeIn * Synth.Tail(i, b.Frames);
        }
        return Finish(b);
    }

    /// <summary>Three falling horn notes and a long low one that sags, with a soft thud under it: 2.2 s.</summary>
    public static float[] MissionFailed()
    {
        var b = new StereoBuffer((int)Synth.Frames(2.2));
        int[] notes = { 67, 66, 65 };
        for (int i = 0; i < notes.Length; i++)
            Put(b, i * 0.3, Synth.Tone(Synth.HornTable, 0.22f, Synth.Hz(notes[i]), 0.45f,
                attack: 0.02f, decay: 0.1f, sustain: 0.8f, release: 0.07f, vibratoDepth: 0.003f, vibratoHz: 5f));
        Put(b, 0.9, Synth.Tone(Synth.HornTable, 0.95f, Synth.Hz(64), 0.5f,
            attack: 0.03f, decay: 0.4f, sustain: 0.75f, release: 0.3f, vibratoDepth: 0.012f, vibratoHz: 5.5f));
        // A low octave under the last note makes it heavier.
        Put(b, 0.9, Synth.Tone(Synth.PadTable, 0.95f, Synth.Hz(52), 0.25f, 0.04f, 0.4f, 0.7f, 0.3f));
        Put(b, 0.9, Synth.Kick(0.35f, 0.18f));
        Effects.LowPass(b, 2600f);
        return Finish(b);
    }

    /// <summary>A quick rising arpeggio to a ringing major chord with a shimmer on top: 2.4 s.</summary>
    public static float[] MissionCompleted()
    {
        var b = new StereoBuffer((int)Synth.Frames(2.4));
        int[] run = { 72, 76, 79, 84 };
        for (int i = 0; i < run.Length; i++)
        {
            double at = i * 0.09;
            Put(b, at, Synth.Bell(0.5f, Synth.Hz(run[i]), 0.3f, ratio: 2f, index: 1.8f, decay: 0.25f));
            Put(b, at, Synth.Pluck(0.5f, Synth.Hz(run[i]), 0.25f, 700 + i, damping: 0.995f, brightness: 0.6f));
        }
        const double chordAt = 0.38;
        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            Put(b, chordAt, Synth.Tone(Synth.LeadTable, 0.9f, Synth.Hz(n) * 0.9965f, 0.06f, 0.01f, 0.3f, 0.6f, 0.9f));
            Put(b, chordAt, Synth.Tone(Synth.LeadTable, 0.9f, Synth.Hz(n) * 1.0035f, 0.06f, 0.01f, 0.3f, 0.6f, 0.9f, startPhase: 0.37f));
            Put(b, chordAt, Synth.Bell(1.9f, Synth.Hz(n + 12), 0.09f, ratio: 3f, index: 1.2f, decay: 0.6f));
        }
        Put(b, chordAt, Synth.Kick(0.3f, 0.15f));
        Put(b, chordAt, Synth.Hat(0.25f, 77, 0.3f));
        Effects.LowPass(b, 7000f);
        return Finish(b);
    }

    private static void Put(StereoBuffer b, double seconds, float[] mono) => b.AddSpan(Synth.Frames(seconds), mono, 1f, 0f);

    /// <summary>A two-step metallic "ting" (B6 then E7), 130 ms: it stays pleasant when fired many times a second.</summary>
    public static float[] CoinCount()
    {
        var b = new StereoBuffer((int)Synth.Frames(0.13));
        float p = 0f;
        for (int i = 0; i < b.Frames; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = t < 0.035f ? Synth.Hz(95) : Synth.Hz(100);
            p += f / Synth.Rate;
            p -= MathF.Floor(p);
            float env = (t < 0.035f ? 0.7f : MathF.Exp(-(t - 0.035f) / 0.035f)) * MathF.Min(1f, i / 30f);
            float s = MathF.Sin(2f * MathF.PI * p) + 0.2f * MathF.Sin(6f * MathF.PI * p);
            b.L[i] = s * env * Synth.Tail(i, b.Frames);
        }
        return Finish(b);
    }

    /// <summary>Both channels folded to one, brought to <see cref="Peak"/>.</summary>
    private static float[] Finish(StereoBuffer b)
    {
        var mono = new float[b.Frames];
        float peak = 0f;
        for (int i = 0; i < b.Frames; i++)
        {
            // Parts written in stereo fold down; parts written straight into the left channel pass as they are.
            mono[i] = b.L[i] + b.R[i];
            peak = MathF.Max(peak, MathF.Abs(mono[i]));
        }
        if (peak > 0f) for (int i = 0; i < mono.Length; i++) mono[i] *= Peak / peak;
        return mono;
    }
}
