namespace Skidline.Assets.Audio;

/// <summary>
/// Effects run over a whole loop. Each one with memory (filters, echoes, the room) is first run over the loop's
/// last seconds without writing, so at the first frame it already holds what the end of the loop left in it:
/// the loop joins without a seam.
/// </summary>
public static class Effects
{
    private const int Rate = StereoBuffer.Rate;

    private static int WarmUp(StereoBuffer b, float seconds) => Math.Min(b.Frames, (int)(seconds * Rate));

    /// <summary>A gentle one-pole low-pass at <paramref name="cutoffHz"/>.</summary>
    public static void LowPass(StereoBuffer b, float cutoffHz)
    {
        float k = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
        float l = 0f, r = 0f;
        int warm = WarmUp(b, 0.5f);
        for (int i = b.Frames - warm; i < b.Frames; i++) { l += (b.L[i] - l) * k; r += (b.R[i] - r) * k; }
        for (int i = 0; i < b.Frames; i++)
        {
            l += (b.L[i] - l) * k;
            r += (b.R[i] - r) * k;
            b.L[i] = l;
            b.R[i] = r;
        }
    }

    /// <summary>An echo that bounces between the channels, <paramref name="mix"/> of it added to the dry sound.</summary>
    public static void PingPong(StereoBuffer b, float seconds, float feedback, float mix, float dampHz = 3500f)
    {
        int d = Math.Max(1, (int)(seconds * Rate));
        var dl = new float[d];
        var dr = new float[d];
        int w = 0;
        float k = 1f - MathF.Exp(-2f * MathF.PI * dampHz / Rate);
        float lpL = 0f, lpR = 0f;
        void Step(int i, bool write)
        {
            float outL = dl[w], outR = dr[w];
            lpL += (outL - lpL) * k;
            lpR += (outR - lpR) * k;
            // The left echo feeds the right line and the right the left.
            float inMono = 0.5f * (b.L[i] + b.R[i]);
            dl[w] = inMono + lpR * feedback;
            dr[w] = lpL * feedback;
            if (++w == d) w = 0;
            if (write)
            {
                b.L[i] += outL * mix;
                b.R[i] += outR * mix;
            }
        }
        int warm = WarmUp(b, Math.Min(8f, seconds * 12f));
        for (int i = b.Frames - warm; i < b.Frames; i++) Step(i, false);
        for (int i = 0; i < b.Frames; i++) Step(i, true);
    }

    /// <summary>
    /// A small room (parallel damped combs into all-passes) fed by <paramref name="send"/>; its sound is added to
    /// <paramref name="into"/>. The room runs at half the sample rate: its tail is dark anyway, and it costs half.
    /// </summary>
    public static void Room(StereoBuffer send, StereoBuffer into, float wet, float size = 0.82f, float damp = 0.3f)
    {
        int[] combs = { 778, 808, 745, 711, 638, 678 };
        int[] allpasses = { 278, 220, 170 };
        const int spread = 11;
        int half = send.Frames / 2;
        var low = new float[half];
        for (int i = 0; i < half; i++)
            low[i] = 0.25f * (send.L[2 * i] + send.R[2 * i] + send.L[2 * i + 1] + send.R[2 * i + 1]);
        // The two channels are independent rooms (slightly different sizes): render them side by side.
        void Run(int offset, float[] output)
        {
            var room = new Channel(combs, allpasses, offset, size, damp);
            int warm = Math.Min(half, 2 * Rate);
            for (int i = half - warm; i < half; i++) room.Process(low[i]);
            var tail = new float[half];
            for (int i = 0; i < half; i++) tail[i] = room.Process(low[i]) * wet;
            // Back to the full rate by straight lines between the room's samples, round the loop.
            for (int i = 0; i < half; i++)
            {
                float a = tail[i], b = tail[(i + 1) % half];
                output[2 * i] += a;
                output[2 * i + 1] += 0.5f * (a + b);
            }
        }
        Parallel.Invoke(() => Run(0, into.L), () => Run(spread, into.R));
    }

    private sealed class Channel
    {
        private readonly float[][] comb;
        private readonly int[] combPos;
        private readonly float[] combLp;
        private readonly float[][] ap;
        private readonly int[] apPos;
        private readonly float feedback, damp;

        public Channel(int[] combs, int[] allpasses, int spread, float feedback, float damp)
        {
            comb = combs.Select(c => new float[c + spread]).ToArray();
            combPos = new int[combs.Length];
            combLp = new float[combs.Length];
            ap = allpasses.Select(a => new float[a + spread]).ToArray();
            apPos = new int[allpasses.Length];
            this.feedback = feedback;
            this.damp = damp;
        }

        public float Process(float input)
        {
            float o = 0f;
            for (int c = 0; c < comb.Length; c++)
            {
                var buf = comb[c];
                float y = buf[combPos[c]];
                combLp[c] = y * (1f - damp) + combLp[c] * damp;
                buf[combPos[c]] = input * 0.03f + combLp[c] * feedback;
                if (++combPos[c] == buf.Length) combPos[c] = 0;
                o += y;
            }
            for (int a = 0; a < ap.Length; a++)
            {
                var buf = ap[a];
                float y = buf[apPos[a]];
                buf[apPos[a]] = o + y * 0.5f;
                o = y - o;
                if (++apPos[a] == buf.Length) apPos[a] = 0;
            }
            return o;
        }
    }
}
