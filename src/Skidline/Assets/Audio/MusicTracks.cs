/*
 * Builds two looping pieces from chord tables and note patterns. A render method lays out one
 * chord per bar and hands its part builders to RenderParts. Each builder queues sounds in a Part
 * at frames worked out by the Score, renders them over the loop's length and applies its own
 * effects. The finished stems are summed into a dry mix and a reverb send, Effects.Room takes
 * both, and Master turns the mix into levelled, interleaved samples. Builders run at the same
 * time, so they share only the score, chords and scale, which they read and do not change.
 */
namespace Skidline.Assets.Audio;

/// <summary>
/// The game's two pieces, written out as parts and rendered to loops. Each part renders into its own buffer
/// on its own thread and the parts are mixed in a fixed order, so a render is quick and always the same.
/// "Cruise" (menus): an easy-going D major at 96 beats a minute, plucked arpeggios over a soft pad, a bell
/// melody in its middle. "Rush" (gameplay): a driving A minor at 120, four-to-the-floor with a pumping bass
/// and a hooky lead. Both end on the chord that leads back to their first bar.
/// </summary>
public static class MusicTracks
{
    /// <summary>Loudness the mixes are brought to (RMS, about −17 dBFS) and the peak they stay under (−1 dBFS).</summary>
    public const float TargetRms = 0.14f, PeakCeiling = 0.89f;

    /// <summary>
    /// The first number is the bass root and the rest are the held notes. Both arpeggio parts read
    /// the first three notes by index, so a chord used there needs at least three.
    /// </summary>
    private static Chord C(int root, params int[] notes) => new(root, notes);

    // ---------------------------------------------------------------- Cruise

    public static readonly Score CruiseScore = new(96f, 28);

    /// <summary>Renders the menu piece: 28 bars, 70 seconds, looping.</summary>
    public static StereoBuffer RenderCruise()
    {
        var s = CruiseScore;
        // Bars naming the same chord share one note array, so a part that wrote into it would
        // alter the other bars and the parts running beside it.
        Chord D = C(38, 62, 66, 69), Bm = C(35, 59, 62, 66), G = C(43, 59, 62, 67), A = C(45, 61, 64, 69),
            Em = C(40, 59, 64, 67), Fsm = C(42, 61, 66, 69), Asus = C(45, 62, 64, 69);
        // Needs 28 entries to match CruiseScore: pad, arpeggio and bass loop over this array,
        // while the drums loop over the score's bar count.
        Chord[] bars =
        {
            D, Bm, G, A, D, Bm, G, A,
            D, Bm, G, A, D, Bm, Em, A,
            G, A, Fsm, Bm, G, A, Bm, A,
            G, A, D, Asus,
        };
        // Written within the octave that starts at 60, because CruiseMelody subtracts 60 before
        // moving the notes to other octaves.
        int[] scale = { 62, 64, 66, 67, 69, 71, 73 }; // D major
        // The order here is the index into both dry and wet below, so a part added or moved needs
        // its two levels changed in the same place.
        var parts = new Func<StereoBuffer>[]
        {
            () => CruisePad(s, bars),
            () => CruiseArp(s, bars),
            () => CruiseBass(s, bars),
            () => CruiseDrums(s),
            () => CruiseMelody(s, bars, scale),
        };
        var stems = RenderParts(parts);
        var mix = new StereoBuffer(s.Frames);
        // Not returned, so what goes in here can be heard only through the Room call, which also
        // gets the mix.
        var send = new StereoBuffer(s.Frames);
        float[] dry = { 0.9f, 0.8f, 1f, 1f, 0.85f };
        float[] wet = { 0.6f, 0.5f, 0.05f, 0.12f, 0.6f };
        // One stem after another, not in parallel: float sums depend on the order of adding, and a
        // fixed order gives the same samples each time.
        for (int i = 0; i < stems.Length; i++)
        {
            mix.Mix(stems[i], dry[i]);
            send.Mix(stems[i], wet[i]);
        }
        Effects.Room(send, mix, 0.55f, 0.84f, 0.35f);
        return mix;
    }

    private static StereoBuffer CruisePad(Score s, Chord[] bars)
    {
        var p = new Part();
        for (int bar = 0; bar < bars.Length; bar++)
        {
            // Declared inside the loop so that each bar's lambda captures its own notes, whenever
            // the lambda is run.
            var notes = bars[bar].Notes;
            p.AddStereo(s.At(bar * 4), () => WideChord(notes, 0.45f, 7f, (hz, ph) => Synth.Tone(Synth.PadTable, s.Seconds(4), hz, 0.045f,
                attack: 0.45f, decay: 1.2f, sustain: 0.8f, release: 0.9f, vibratoDepth: 0.0015f, vibratoHz: 4.2f, startPhase: ph)),
                "pad" + string.Join(",", notes));
        }
        var b = p.Render(s.Frames);
        Effects.LowPass(b, 2400f);
        return b;
    }

    /// <summary>
    /// Eight plucks a bar, half a beat apart, picked from the chord raised an octave plus its
    /// lowest note raised two. D (62, 66, 69) gives tones 74, 78, 81, 86, played as 74, 78, 81, 86,
    /// 78, 81, 86, 81.
    /// </summary>
    private static StereoBuffer CruiseArp(Score s, Chord[] bars)
    {
        var p = new Part();
        int[] pattern = { 0, 1, 2, 3, 1, 2, 3, 2 };
        const int seed = 100;
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var ch = bars[bar].Notes;
            int[] tones = { ch[0] + 12, ch[1] + 12, ch[2] + 12, ch[0] + 24 };
            // Quieter at the start and end of the loop, fuller in the middle.
            float level = bar < 4 || bar >= 24 ? 0.17f : 0.22f;
            for (int k = 0; k < 8; k++)
            {
                // Plucks on the beat get the full level and those between get three quarters: 0.22
                // and 0.165 in the middle of the loop.
                float gain = level * (k % 2 == 0 ? 1f : 0.75f);
                int midi = tones[pattern[k]];
                float hz = Synth.Hz(midi);
                // Two takes of each string, so repeats do not sound stamped out.
                int take = (bar + k) % 2;
                // Gives each pitch and take a number of its own: note 74 gets 248 and 249, note 75
                // starts at 250. The bar plays no part, so an equal key stands for an equal sound.
                int noteSeed = seed + midi * 2 + take;
                // The pan steps through -0.375, -0.125, 0.125 and 0.375, twice a bar.
                p.Add(s.At(bar * 4 + k * 0.5), (k % 4 - 1.5f) * 0.25f,
                    () => Synth.Pluck(1.8f, hz, gain, noteSeed, damping: 0.9965f, brightness: 0.35f), $"arp{midi}/{gain}/{take}");
            }
        }
        var b = p.Render(s.Frames);
        // The time is given in beats, so it follows the tempo: 0.75 of a beat is about 0.47 s at
        // 96 beats a minute.
        Effects.PingPong(b, s.Seconds(0.75), 0.32f, 0.35f, 2800f);
        return b;
    }

    private static StereoBuffer CruiseBass(Score s, Chord[] bars)
    {
        var p = new Part();
        // The key leaves out the envelope. That works because each length used below goes with a
        // single envelope; two envelopes at the same pitch, length and gain would share a key.
        void Note(double beat, double beats, int midi, float gain, float attack, float decay, float sustain, float release) =>
            p.Add(s.At(beat), 0f, () => Synth.Tone(Synth.BassTable, s.Seconds(beats), Synth.Hz(midi), gain, attack, decay, sustain, release),
                $"bass{midi}/{beats}/{gain}");
        for (int bar = 0; bar < bars.Length; bar++)
        {
            int r = bars[bar].Root;
            double o = bar * 4;
            // The first four bars hold one long root. Later bars play root, root, fifth and
            // octave, such as 38, 38, 45, 50 over D, each length ending just before the next note
            // starts.
            if (bar < 4)
            {
                Note(o, 3.8, r, 0.42f, 0.02f, 0.6f, 0.7f, 0.25f);
                continue;
            }
            Note(o, 1.4, r, 0.42f, 0.008f, 0.3f, 0.75f, 0.08f);
            Note(o + 1.5, 0.45, r, 0.34f, 0.008f, 0.2f, 0.7f, 0.06f);
            Note(o + 2, 0.95, r + 7, 0.38f, 0.008f, 0.3f, 0.75f, 0.08f);
            Note(o + 3, 0.9, r + 12, 0.32f, 0.008f, 0.3f, 0.7f, 0.08f);
        }
        var b = p.Render(s.Frames);
        Effects.LowPass(b, 900f);
        return b;
    }

    private static StereoBuffer CruiseDrums(Score s)
    {
        var p = new Part();
        // One counter serves both snares and hats, so adding or removing a hit of either kind
        // shifts the takes of those after it.
        int seed = 5000;
        // A handful of takes of each drum, cycled, keeps repeats from sounding identical.
        void Snare(double beat, float gain, float decay)
        {
            // Taken while the part is being laid out and kept in a local, so the lambda holds this
            // hit's take and not the counter's later value.
            int k = seed++ % 4;
            p.Add(s.At(beat), 0.1f, () => Synth.Snare(gain, 5000 + k, decay), $"snare{gain}/{decay}/{k}");
        }
        for (int bar = 0; bar < s.Bars; bar++)
        {
            double o = bar * 4;
            // Bars 4 to 23 have the whole kit. The first four have one kick and softer hats, and
            // the last four add a light snare on the fourth beat.
            bool full = bar >= 4 && bar < 24;
            p.Add(s.At(o), 0f, () => Synth.Kick(0.7f), "kick0.7");
            if (full)
            {
                p.Add(s.At(o + 2), 0f, () => Synth.Kick(0.6f), "kick0.6");
                if (bar % 2 == 1) p.Add(s.At(o + 2.5), 0f, () => Synth.Kick(0.35f), "kick0.35");
                Snare(o + 1, 0.28f, 0.12f);
                Snare(o + 3, 0.3f, 0.12f);
            }
            else if (bar >= 24)
                Snare(o + 3, 0.2f, 0.1f);
            for (int k = 0; k < 8; k++)
            {
                float g = (k % 2 == 1 ? 0.11f : 0.06f) * (full ? 1f : 0.7f);
                float decay = k % 2 == 1 ? 0.05f : 0.03f;
                int hs = seed++ % 6;
                p.Add(s.At(o + k * 0.5), 0.35f, () => Synth.Hat(g, 6000 + hs, decay), $"hat{g}/{decay}/{hs}");
            }
        }
        return p.Render(s.Frames);
    }

    private static StereoBuffer CruiseMelody(Score s, Chord[] bars, int[] scale)
    {
        var p = new Part();
        // The fixed seed makes the tune the same on each run. The order of draws is part of the
        // composition: one more or one fewer changes the notes after it. Such a change also needs
        // a new MusicTrack.Version, since a cached file with matching version and length is loaded
        // as it is.
        var rng = new Random(20261);
        // Rhythms of one bar, as (beat, length) pairs.
        (double At, double Len)[][] rhythms =
        {
            new[] { (0.0, 1.0), (1.0, 1.0), (2.0, 2.0) },
            new[] { (0.0, 1.5), (1.5, 0.5), (2.0, 2.0) },
            new[] { (0.0, 0.5), (0.5, 0.5), (1.0, 1.0), (2.0, 1.0), (3.0, 1.0) },
            new[] { (0.0, 2.0), (2.0, 1.0), (3.0, 1.0) },
        };
        // Fourteen ascending notes, 62 to 85. The melody moves by index in this list, so a step is
        // a scale step and not a semitone.
        var pitches = new List<int>();
        for (int o = 5; o <= 6; o++) foreach (int n in scale) pitches.Add(n - 60 + o * 12);
        int current = pitches.IndexOf(78); // F#5
        for (int bar = 8; bar < 24; bar++)
        {
            bool phraseEnd = bar % 4 == 3;
            // The last bar of each four takes a fixed short-long rhythm and draws no number for
            // it.
            var rhythm = phraseEnd ? new[] { (0.0, 1.0), (1.0, 3.0) } : rhythms[rng.Next(rhythms.Length)];
            // Reduced to pitch classes, so a chord tone counts in whichever octave the melody is.
            var chordPcs = bars[bar].Notes.Select(n => n % 12).ToHashSet();
            for (int i = 0; i < rhythm.Length; i++)
            {
                var (at, len) = rhythm[i];
                bool strong = at % 2 == 0 || (phraseEnd && i == rhythm.Length - 1);
                // Step to a neighbour, or leap a third; on strong beats settle on a chord tone.
                int step = rng.Next(5) switch { 0 => -2, 1 => -1, 2 => 1, 3 => 2, _ => rng.Next(2) == 0 ? -1 : 1 };
                // Keeps the index within 2 to 11, notes 66 to 81. The search below may still look
                // three places further, past either end of the list, hence its bounds checks.
                current = Math.Clamp(current + step, 2, pitches.Count - 3);
                if (strong)
                {
                    // Searches outward for the nearest chord tone, trying upward first at each
                    // distance. From 76 over G, 76 and 78 do not fit but 74 does, so the melody
                    // drops to 74. The settled index is where the next step starts.
                    int best = current;
                    for (int d = 0; d < 4; d++)
                    {
                        if (current + d < pitches.Count && chordPcs.Contains(pitches[current + d] % 12)) { best = current + d; break; }
                        if (current - d >= 0 && chordPcs.Contains(pitches[current - d] % 12)) { best = current - d; break; }
                    }
                    current = best;
                }
                float hz = Synth.Hz(pitches[current]);
                long start = s.At(bar * 4 + at);
                // Adds 1.2 s to the written length, so a bell's sound runs on over the notes that
                // follow.
                float seconds = s.Seconds(len) + 1.2f;
                p.Add(start, -0.2f, () => Synth.Bell(seconds, hz, 0.15f, ratio: 1f, index: 1.4f, decay: 0.9f));
                p.Add(start, 0.25f, () => Synth.Bell(seconds, hz * 2f, 0.035f, ratio: 3.5f, index: 0.8f, decay: 0.5f));
            }
        }
        var b = p.Render(s.Frames);
        Effects.PingPong(b, s.Seconds(1.5), 0.28f, 0.3f, 3000f);
        return b;
    }

    // ---------------------------------------------------------------- Rush

    public static readonly Score RushScore = new(120f, 32);

    /// <summary>Renders the gameplay piece: 32 bars, 64 seconds, looping.</summary>
    public static StereoBuffer RenderRush()
    {
        var s = RushScore;
        // Cm holds 55, 60 and 64 (G, C, E) over a C root, which is C major despite the name.
        Chord Am = C(45, 57, 60, 64), F = C(41, 57, 60, 65), Cm = C(36, 55, 60, 64), G = C(43, 55, 59, 62), E = C(40, 56, 59, 64);
        var bars = new Chord[32];
        for (int i = 0; i < 16; i++) bars[i] = (i % 4) switch { 0 => Am, 1 => F, 2 => Cm, _ => G };
        // Fills bars 16 to 23. Its closing E contains G sharp (56), which pulls back to the A
        // minor of bar 24.
        Chord[] bridge = { F, G, Am, Am, F, G, Cm, E };
        for (int i = 0; i < 8; i++) bars[16 + i] = bridge[i];
        for (int i = 24; i < 32; i++) bars[i] = (i % 4) switch { 0 => Am, 1 => F, 2 => Cm, _ => G };
        var parts = new Func<StereoBuffer>[]
        {
            () => RushPad(s, bars),
            () => RushBass(s, bars),
            () => RushDrums(s),
            () => RushLead(s),
            () => RushArp(s, bars),
        };
        var stems = RenderParts(parts);
        var mix = new StereoBuffer(s.Frames);
        var send = new StereoBuffer(s.Frames);
        // Same order as parts. The bass has a send of 0, so none of it goes into the reverb.
        float[] dry = { 0.85f, 1f, 1f, 0.85f, 0.8f };
        float[] wet = { 0.45f, 0f, 0.08f, 0.35f, 0.45f };
        for (int i = 0; i < stems.Length; i++)
        {
            mix.Mix(stems[i], dry[i]);
            send.Mix(stems[i], wet[i]);
        }
        Effects.Room(send, mix, 0.45f, 0.78f, 0.4f);
        return mix;
    }

    private static StereoBuffer RushPad(Score s, Chord[] bars)
    {
        var p = new Part();
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var notes = bars[bar].Notes;
            p.AddStereo(s.At(bar * 4), () => WideChord(notes, 0.45f, 9f, (hz, ph) => Synth.Tone(Synth.PadTable, s.Seconds(4), hz, 0.0425f,
                attack: 0.08f, decay: 0.8f, sustain: 0.75f, release: 0.4f, startPhase: ph)),
                "pad" + string.Join(",", notes));
        }
        var b = p.Render(s.Frames);
        Effects.LowPass(b, 3200f);
        // The pad ducks under every kick, the pulse this kind of track rides on.
        int beat = (int)Math.Round(s.Beat * StereoBuffer.Rate);
        // One beat of gain, 22050 frames at this tempo. It starts at 0.45, is near 0.8 after 0.11
        // s and is about 0.99 when the beat ends.
        var duck = new float[beat];
        for (int i = 0; i < beat; i++) duck[i] = 1f - 0.55f * MathF.Exp(-i / (0.11f * StereoBuffer.Rate));
        for (int i = 0; i < b.Frames; i++)
        {
            // The dip repeats by beat and does not look at the drum part, so it also runs through
            // the bridge, where the kicks fall on beats 0 and 2.5.
            float g = duck[i % beat];
            b.L[i] *= g;
            b.R[i] *= g;
        }
        return b;
    }

    private static StereoBuffer RushBass(Score s, Chord[] bars)
    {
        var p = new Part();
        for (int bar = 0; bar < bars.Length; bar++)
        {
            int r = bars[bar].Root;
            bool bridge = bar >= 16 && bar < 24;
            for (int k = 0; k < 8; k++)
            {
                // The bridge keeps only steps 0 and 4, so it has two long roots a bar instead of
                // eight short notes alternating with the octave.
                if (bridge && k % 4 != 0) continue;
                int midi = k % 2 == 1 ? r + 12 : r;
                float hz = Synth.Hz(midi);
                float len = s.Seconds(bridge ? 1.8 : 0.42);
                float gain = k % 2 == 0 ? 0.4f : 0.3f;
                p.Add(s.At(bar * 4 + k * 0.5), 0f, () => Synth.Tone(Synth.BassTable, len, hz, gain,
                    attack: 0.005f, decay: 0.15f, sustain: 0.6f, release: 0.05f), $"bass{midi}/{len}/{gain}");
            }
        }
        var b = p.Render(s.Frames);
        Effects.LowPass(b, 1100f);
        return b;
    }

    private static StereoBuffer RushDrums(Score s)
    {
        var p = new Part();
        int seed = 9000;
        void Kick(double beat, float gain, float decay) => p.Add(s.At(beat), 0f, () => Synth.Kick(gain, decay), $"kick{gain}/{decay}");
        // A handful of takes of each drum, cycled, keeps repeats from sounding identical.
        void Snare(double beat, float gain, float decay, float pan = 0f)
        {
            int k = seed++ % 4;
            p.Add(s.At(beat), pan, () => Synth.Snare(gain, 9000 + k, decay), $"snare{gain}/{decay}/{k}");
        }
        for (int bar = 0; bar < s.Bars; bar++)
        {
            double o = bar * 4;
            bool bridge = bar >= 16 && bar < 24;
            // Holds back the regular snares for eight bars. The fill further down does not test
            // it, so bar 7 still ends with four snare hits of rising level.
            bool snares = bar >= 8;
            if (bridge)
            {
                Kick(o, 0.75f, 0.3f);
                Kick(o + 2.5, 0.5f, 0.3f);
                Snare(o + 2, 0.3f, 0.16f);
            }
            else
            {
                for (int k = 0; k < 4; k++) Kick(o + k, 0.8f, 0.24f);
                if (snares)
                {
                    Snare(o + 1, 0.4f, 0.14f);
                    Snare(o + 3, 0.42f, 0.14f);
                }
            }
            // A fill leading into each eight-bar section (and back to the top of the loop).
            if (bar % 8 == 7)
                for (int k = 0; k < 4; k++) Snare(o + 3 + k * 0.25, 0.14f + 0.05f * k, 0.08f, (k - 1.5f) * 0.2f);
            // Sixteenths in bars 8 to 15 and 24 to 31, eighths elsewhere.
            int steps = bar >= 8 && !bridge ? 16 : 8;
            for (int k = 0; k < steps; k++)
            {
                // The 4.0 keeps the division in floating point: step 3 of 16 lands 0.75 of a beat
                // into the bar, where whole numbers would give 0.
                double at = o + k * 4.0 / steps;
                // Marks the hat halfway between two beats, which is the loudest and longest in
                // either grid.
                bool off = steps == 8 ? k % 2 == 1 : k % 4 == 2;
                float g = off ? 0.12f : (steps == 16 && k % 2 == 1 ? 0.045f : 0.07f);
                float decay = off ? 0.07f : 0.025f;
                int hs = seed++ % 6;
                p.Add(s.At(at), 0.3f, () => Synth.Hat(g, 9100 + hs, decay), $"hat{g}/{decay}/{hs}");
            }
        }
        return p.Render(s.Frames);
    }

    /// <summary>
    /// One row per bar of the Am, F, Cm, G cycle, with lengths that add up to four beats. RushLead
    /// gets no chords, so changing the harmony of its bars means rewriting these notes to match.
    /// </summary>
    private static readonly (double At, double Len, int Note)[][] RushRiff =
    {
        new[] { (0.0, 1.0, 69), (1.0, 0.5, 72), (1.5, 1.0, 76), (2.5, 0.5, 74), (3.0, 1.0, 72) },
        new[] { (0.0, 1.0, 69), (1.0, 0.5, 72), (1.5, 1.0, 77), (2.5, 0.5, 76), (3.0, 1.0, 72) },
        new[] { (0.0, 1.0, 67), (1.0, 0.5, 72), (1.5, 1.0, 76), (2.5, 0.5, 79), (3.0, 1.0, 76) },
        new[] { (0.0, 1.5, 74), (1.5, 0.5, 71), (2.0, 1.0, 67), (3.0, 1.0, 74) },
    };

    private static StereoBuffer RushLead(Score s)
    {
        var p = new Part();
        for (int bar = 0; bar < s.Bars; bar++)
        {
            bool hook = (bar >= 8 && bar < 16) || bar >= 24;
            if (!hook) continue;
            bool last = bar >= 24;
            foreach (var (at, len, note) in RushRiff[bar % 4])
            {
                long start = s.At(bar * 4 + at);
                // Cuts each note to 92% of its length, leaving a short gap: a half-beat note lasts
                // 0.23 s of its 0.25 s.
                float sec = s.Seconds(len) * 0.92f;
                Wide(p, start, -0.1f, 0.3f, 5f, Synth.Hz(note), (hz, ph) => Synth.Tone(Synth.LeadTable, sec, hz, 0.07f,
                    attack: 0.012f, decay: 0.2f, sustain: 0.7f, release: 0.12f, vibratoDepth: 0.004f, vibratoHz: 5.5f, startPhase: ph), $"lead{note}/{len}");
                if (last)
                {
                    // The last eight bars double the lead with a bell an octave higher.
                    float bellHz = Synth.Hz(note + 12);
                    p.Add(start, 0.3f, () => Synth.Bell(sec + 0.6f, bellHz, 0.05f, ratio: 2f, index: 1.5f, decay: 0.5f), $"bell{note}/{len}");
                }
            }
        }
        var b = p.Render(s.Frames);
        Effects.LowPass(b, 5200f);
        Effects.PingPong(b, s.Seconds(0.75), 0.3f, 0.28f, 3000f);
        return b;
    }

    /// <summary>
    /// Plays only in the bridge, where the lead rests. The eight-step pattern runs twice a bar, the
    /// second time with the other take, so the halves do not use identical plucks.
    /// </summary>
    private static StereoBuffer RushArp(Score s, Chord[] bars)
    {
        var p = new Part();
        const int seed = 300;
        int[] pattern = { 0, 1, 2, 1, 3, 1, 2, 1 };
        for (int bar = 16; bar < 24; bar++)
        {
            var ch = bars[bar].Notes;
            int[] tones = { ch[0] + 12, ch[1] + 12, ch[2] + 12, ch[0] + 24 };
            for (int k = 0; k < 16; k++)
            {
                int midi = tones[pattern[k % 8]];
                float hz = Synth.Hz(midi);
                float gain = k % 4 == 0 ? 0.2f : 0.14f;
                int take = (k / 8) % 2;
                int ns = seed + midi * 2 + take;
                p.Add(s.At(bar * 4 + k * 0.25), k % 2 == 0 ? -0.35f : 0.35f,
                    () => Synth.Pluck(s.Seconds(1.5), hz, gain, ns, damping: 0.995f, brightness: 0.45f), $"arp{midi}/{gain}/{take}");
            }
        }
        var b = p.Render(s.Frames);
        Effects.PingPong(b, s.Seconds(0.375), 0.3f, 0.3f, 3000f);
        return b;
    }

    // ---------------------------------------------------------------- shared

    /// <summary>A note as two copies detuned ± <paramref name="cents"/>, spread either side of the pan, starting out of phase.</summary>
    private static void Wide(Part p, long at, float pan, float spread, float cents, float hz, Func<float, float, float[]> render, string? key = null)
    {
        // A cent is 1/1200 of an octave, so 5 cents moves 440 Hz to about 438.7 and 441.3.
        float down = hz * MathF.Pow(2f, -cents / 1200f), up = hz * MathF.Pow(2f, cents / 1200f);
        // The copies differ in pitch and phase, so a given key gets a suffix for each; a null key
        // stays null.
        p.Add(at, Math.Clamp(pan - spread, -1f, 1f), () => render(down, 0f), key is null ? null : key + "-");
        p.Add(at, Math.Clamp(pan + spread, -1f, 1f), () => render(up, 0.37f), key is null ? null : key + "+");
    }

    /// <summary>A chord with every note as two detuned copies spread either side of the centre, mixed to stereo.</summary>
    private static (float[] L, float[] R) WideChord(int[] notes, float spread, float cents, Func<float, float, float[]> render)
    {
        // Each note adds two voices and their sum is not scaled down, so the level per voice
        // passed in by the pads has to allow for six voices in a three-note chord.
        var voices = new List<(float[] Pcm, float L, float R)>();
        foreach (int n in notes)
        {
            float hz = Synth.Hz(n);
            var (dl, dr) = StereoBuffer.Pan(-spread);
            var (ul, ur) = StereoBuffer.Pan(spread);
            voices.Add((render(hz * MathF.Pow(2f, -cents / 1200f), 0f), dl, dr));
            voices.Add((render(hz * MathF.Pow(2f, cents / 1200f), 0.37f), ul, ur));
        }
        // The longest voice sets the length and shorter ones just stop adding. Max throws on an
        // empty list, so the chord must have a note.
        int len = voices.Max(v => v.Pcm.Length);
        var l = new float[len];
        var r = new float[len];
        foreach (var (pcm, gl, gr) in voices)
            for (int i = 0; i < pcm.Length; i++)
            {
                l[i] += pcm[i] * gl;
                r[i] += pcm[i] * gr;
            }
        return (l, r);
    }

    private static StereoBuffer[] RenderParts(Func<StereoBuffer>[] parts)
    {
        var stems = new StereoBuffer[parts.Length];
        // Each index writes only its own slot, so no lock is needed and stems keep the order of
        // parts whichever finishes first. The call returns once the parts are done, and a failure
        // in one surfaces here as an AggregateException.
        Parallel.For(0, parts.Length, i => stems[i] = parts[i]());
        return stems;
    }

    /// <summary>Brings a mix to the target loudness without passing the peak ceiling; returns interleaved stereo.</summary>
    public static float[] Master(StereoBuffer mix)
    {
        float rms = mix.Rms(), peak = mix.Peak();
        // A silent mix keeps a gain of 1, which avoids dividing by zero.
        float gain = rms > 0f ? TargetRms / rms : 1f;
        // The ceiling wins over the loudness target. With RMS 0.07 and peak 0.5 the gain would be
        // 2 and the peak 1.0, so it drops to 1.78 and the RMS ends near 0.125.
        if (peak * gain > PeakCeiling) gain = PeakCeiling / peak;
        return mix.Interleave(gain);
    }
}
