namespace Skidline.Assets.Audio;

/// <summary>
/// The instruments the game's music and sounds are played on. Each renders one note to a mono array; a
/// <see cref="Part"/> places the notes in a loop. Oscillators read one-cycle tables and envelopes step by
/// multiplication, so a minute of music renders in well under a second; everything is plain arithmetic on
/// seeded noise, so a render is the same every time.
/// </summary>
public static class Synth
{
    public const int Rate = StereoBuffer.Rate;
    private const int TableSize = 4096;
    private const int TableMask = TableSize - 1;

    /// <summary>One cycle of a sine.</summary>
    public static readonly float[] SineTable = Table(n => n == 1 ? 1f : 0f, 1);
    /// <summary>Soft, round harmonics for pads.</summary>
    public static readonly float[] PadTable = Table(n => 1f / MathF.Pow(n, 1.6f) * (n % 2 == 1 ? 1f : 0.6f), 8);
    /// <summary>A warm, full tone for bass lines.</summary>
    public static readonly float[] BassTable = Table(n => 1f / (n * n) * (n == 1 ? 1f : 1.6f), 7);
    /// <summary>A reedy, hollow tone (odd harmonics) for leads.</summary>
    public static readonly float[] LeadTable = Table(n => n % 2 == 1 ? 1f / n : 0.18f / n, 11);
    /// <summary>A brassy tone for the mission-failed horn.</summary>
    public static readonly float[] HornTable = Table(n => 1f / MathF.Pow(n, 1.1f), 9);

    /// <summary>Frequency of a MIDI note (69 = A 440).</summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Frames in a number of seconds.</summary>
    public static long Frames(double seconds) => (long)Math.Round(seconds * Rate);

    private static float[] Table(Func<int, float> amp, int harmonics)
    {
        var t = new float[TableSize + 1];
        for (int n = 1; n <= harmonics; n++)
        {
            float a = amp(n);
            if (a == 0f) continue;
            for (int i = 0; i < TableSize; i++) t[i] += a * MathF.Sin(2f * MathF.PI * n * i / TableSize);
        }
        float peak = 0f;
        for (int i = 0; i < TableSize; i++) peak = MathF.Max(peak, MathF.Abs(t[i]));
        for (int i = 0; i < TableSize; i++) t[i] /= peak;
        t[TableSize] = t[0];
        return t;
    }

    /// <summary>
    /// A wavetable note: attack, decay to a sustain level, held for <paramref name="seconds"/>, then a release that
    /// reaches silence exactly. Optional vibrato, and a glide from another pitch over the attack and decay.
    /// </summary>
    public static float[] Tone(float[] table, float seconds, float hz, float gain, float attack, float decay, float sustain,
        float release, float vibratoDepth = 0f, float vibratoHz = 5f, float glideFrom = 0f, float startPhase = 0f)
    {
        int hold = (int)Frames(seconds), rel = Math.Max(1, (int)Frames(release));
        int total = hold + rel;
        var o = new float[total];
        int att = Math.Max(1, (int)(attack * Rate)), dec = Math.Max(1, (int)(decay * Rate));
        float phase = startPhase * TableSize, lfo = 0f;
        float baseInc = hz * TableSize / Rate, lfoInc = vibratoHz * TableSize / Rate;
        float glideInc = glideFrom > 0f ? glideFrom * TableSize / Rate : baseInc;
        float vibRamp = 1f / (0.3f * Rate);
        float level = 0f;
        for (int i = 0; i < total; i++)
        {
            float env;
            if (i < att) env = i / (float)att;
            else if (i < att + dec) env = 1f - (1f - sustain) * ((i - att) / (float)dec);
            else env = sustain;
            if (i < hold) level = env;
            else
            {
                float x = 1f - (i - hold) / (float)rel;
                env = level * x * x * x;
            }
            float inc = baseInc;
            if (glideFrom > 0f && i < att + dec) inc = glideInc + (baseInc - glideInc) * (i / (float)(att + dec));
            if (vibratoDepth > 0f)
            {
                int li = (int)lfo;
                float ramp = i * vibRamp;
                inc *= 1f + vibratoDepth * SineTable[li] * (ramp < 1f ? ramp : 1f);
                lfo += lfoInc;
                if (lfo >= TableSize) lfo -= TableSize;
            }
            int pi = (int)phase;
            float f = phase - pi;
            float a = table[pi];
            o[i] = (a + (table[pi + 1] - a) * f) * env * gain;
            phase += inc;
            if (phase >= TableSize) phase -= TableSize;
        }
        return o;
    }

    /// <summary>A plucked string (Karplus–Strong): a burst of seeded noise ringing in a tuned, damped delay line.</summary>
    public static float[] Pluck(float seconds, float hz, float gain, int seed, float damping = 0.996f, float brightness = 0.5f)
    {
        // The two-point average in the loop adds half a sample of delay.
        float period = Rate / hz - 0.5f;
        int d0 = (int)period;
        float frac = period - d0;
        int size = 1;
        while (size < period + 4) size <<= 1;
        int mask = size - 1;
        var line = new float[size];
        var rng = new Noise(seed);
        float lp = 0f, k = 0.25f + 0.7f * brightness;
        for (int i = 0; i < size; i++)
        {
            lp += (rng.Next() - lp) * k;
            line[i] = lp;
        }
        int total = (int)Frames(seconds);
        var o = new float[total];
        int fadeFrom = Math.Max(0, total - (int)Frames(0.05));
        float fadeStep = 1f / Math.Max(1, total - fadeFrom);
        float prev = 0f, halfDamp = 0.5f * damping;
        for (int n = 0; n < total; n++)
        {
            float a = line[(n - d0) & mask], c = line[(n - d0 - 1) & mask];
            float y = a + (c - a) * frac;
            line[n & mask] = halfDamp * (y + prev);
            prev = y;
            float fade = n < fadeFrom ? 1f : 1f - (n - fadeFrom) * fadeStep;
            // A 2 ms rise takes the edge off the burst without dulling the pluck.
            if (n < 88) fade *= n / 88f;
            o[n] = y * gain * fade;
        }
        return o;
    }

    /// <summary>A two-operator FM bell or electric-piano note: bright at the strike, mellowing as it rings.</summary>
    public static float[] Bell(float seconds, float hz, float gain, float ratio = 2f, float index = 2.2f, float decay = 1.2f)
    {
        int total = (int)Frames(seconds);
        var o = new float[total];
        float env = 1f, envK = MathF.Exp(-1f / (decay * Rate));
        float idx = index * TableSize / (2f * MathF.PI), idxK = MathF.Exp(-1f / (decay * 0.35f * Rate));
        float pc = 0f, pm = 0f, incC = hz * TableSize / Rate, incM = hz * ratio * TableSize / Rate;
        int attack = (int)(0.002f * Rate);
        int fadeFrom = Math.Max(0, total - (int)Frames(0.04));
        float fadeStep = 1f / Math.Max(1, total - fadeFrom);
        for (int i = 0; i < total; i++)
        {
            float m = SineTable[(int)pm];
            int ci = (int)(pc + idx * m + 8 * TableSize) & TableMask;
            float s = SineTable[ci];
            float a = i < attack ? i / (float)attack : 1f;
            float fade = i < fadeFrom ? 1f : 1f - (i - fadeFrom) * fadeStep;
            o[i] = s * env * a * fade * gain;
            env *= envK;
            idx *= idxK;
            pc += incC; if (pc >= TableSize) pc -= TableSize;
            pm += incM; if (pm >= TableSize) pm -= TableSize;
        }
        return o;
    }

    /// <summary>A kick drum: a sine falling from a punchy pitch to a low thump.</summary>
    public static float[] Kick(float gain, float decay = 0.32f)
    {
        int total = (int)Frames(decay * 4f);
        var o = new float[total];
        float phase = 0f, sweep = 110f, sweepK = MathF.Exp(-1f / (0.035f * Rate));
        float env = 1f, envK = MathF.Exp(-1f / (decay * Rate));
        for (int i = 0; i < total; i++)
        {
            float s = SineTable[(int)phase];
            // Gentle saturation (a rational tanh) rounds the thump.
            float x = 1.6f * s;
            s = x * (27f + x * x) / (27f + 9f * x * x) * 1.082f;
            float a = i < 40 ? i / 40f : 1f;
            o[i] = s * env * a * Tail(i, total) * gain;
            env *= envK;
            phase += (48f + sweep) * TableSize / Rate;
            if (phase >= TableSize) phase -= TableSize;
            sweep *= sweepK;
        }
        return o;
    }

    /// <summary>A snare: a short tone under band-limited noise.</summary>
    public static float[] Snare(float gain, int seed, float decay = 0.16f)
    {
        int total = (int)Frames(decay * 4f);
        var o = new float[total];
        var rng = new Noise(seed);
        float phase = 0f, lp = 0f, hpPrev = 0f, hp = 0f;
        float env = 1f, envK = MathF.Exp(-1f / (decay * Rate));
        float tone = 1f, toneK = MathF.Exp(-1f / (0.05f * Rate));
        float sweep = 40f, sweepK = MathF.Exp(-1f / (0.02f * Rate));
        for (int i = 0; i < total; i++)
        {
            float n = rng.Next();
            lp += (n - lp) * 0.55f;
            hp = 0.92f * (hp + lp - hpPrev);
            hpPrev = lp;
            float a = i < 20 ? i / 20f : 1f;
            o[i] = (0.55f * SineTable[(int)phase] * tone + 0.8f * hp * env) * a * Tail(i, total) * gain;
            env *= envK;
            tone *= toneK;
            phase += (185f + sweep) * TableSize / Rate;
            if (phase >= TableSize) phase -= TableSize;
            sweep *= sweepK;
        }
        return o;
    }

    /// <summary>A hi-hat or shaker: high-passed noise with a quick decay.</summary>
    public static float[] Hat(float gain, int seed, float decay = 0.035f)
    {
        int total = (int)Frames(decay * 5f);
        var o = new float[total];
        var rng = new Noise(seed);
        float prevIn = 0f, hp = 0f, hp2 = 0f, prevHp = 0f;
        float env = 1f, envK = MathF.Exp(-1f / (decay * Rate));
        for (int i = 0; i < total; i++)
        {
            float n = rng.Next();
            hp = 0.7f * (hp + n - prevIn);
            prevIn = n;
            hp2 = 0.7f * (hp2 + hp - prevHp);
            prevHp = hp;
            float a = i < 10 ? i / 10f : 1f;
            o[i] = hp2 * env * a * Tail(i, total) * gain;
            env *= envK;
        }
        return o;
    }

    /// <summary>1 until the last quarter of a sound, then down to 0 at its end, so a decaying tail never stops on a step.</summary>
    public static float Tail(long i, long total)
    {
        float q = 0.25f * total;
        float left = total - i;
        return left >= q ? 1f : left / q;
    }

    /// <summary>Seeded white noise in −1..1 (xorshift), the same on every machine.</summary>
    public struct Noise
    {
        private uint s;

        public Noise(int seed) { s = (uint)seed * 2654435761u + 0x9E3779B9u; if (s == 0) s = 1; }

        public float Next()
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            return (s >> 8) / 8388608f - 1f;
        }
    }
}

/// <summary>
/// The notes of one part of a piece: each a start frame, a pan and how to render it. Notes that name the same
/// key sound the same and are rendered once (a chord held again, a drum hit). Notes render in parallel and are
/// then added in the order they were written, so the sum is the same however the threads run.
/// </summary>
public sealed class Part
{
    private readonly List<(long Start, float L, float R, int Sound)> notes = new();
    private readonly List<Func<float[][]>> sounds = new();
    private readonly Dictionary<string, int> byKey = new();

    /// <summary>Adds a mono note at a frame, panned −1 (left) to 1 (right); notes with the same <paramref name="key"/> share one render.</summary>
    public void Add(long start, float pan, Func<float[]> render, string? key = null)
    {
        var (l, r) = StereoBuffer.Pan(pan);
        notes.Add((start, l, r, Sound(() => new[] { render() }, key)));
    }

    /// <summary>Adds a sound rendered in stereo (a whole chord, say), placed as it is.</summary>
    public void AddStereo(long start, Func<(float[] L, float[] R)> render, string? key = null)
    {
        notes.Add((start, 1f, 1f, Sound(() => { var (l, r) = render(); return new[] { l, r }; }, key)));
    }

    private int Sound(Func<float[][]> render, string? key)
    {
        if (key is not null && byKey.TryGetValue(key, out int known)) return known;
        sounds.Add(render);
        if (key is not null) byKey[key] = sounds.Count - 1;
        return sounds.Count - 1;
    }

    public int Count => notes.Count;

    /// <summary>Distinct sounds rendered.</summary>
    public int SoundCount => sounds.Count;

    /// <summary>Renders every note into a new loop buffer of <paramref name="frames"/> frames.</summary>
    public StereoBuffer Render(int frames)
    {
        var rendered = new float[sounds.Count][][];
        Parallel.For(0, sounds.Count, i => rendered[i] = sounds[i]());
        var b = new StereoBuffer(frames);
        foreach (var (start, l, r, sound) in notes)
        {
            var ch = rendered[sound];
            if (ch.Length == 1) b.AddSpan(start, ch[0], l, r);
            else
            {
                b.AddSpan(start, ch[0], l, 0f);
                b.AddSpan(start, ch[1], 0f, r);
            }
        }
        return b;
    }
}
