namespace Skidline.Assets.Audio;

/// <summary>The clock of one piece: beats to frames at a tempo, and the loop's length in whole bars.</summary>
public readonly struct Score
{
    public Score(float bpm, int bars, int beatsPerBar = 4)
    {
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
    }

    public float Bpm { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }

    /// <summary>Seconds of one beat.</summary>
    public double Beat => 60.0 / Bpm;

    public int TotalBeats => Bars * BeatsPerBar;

    /// <summary>The loop's length in frames.</summary>
    public int Frames => (int)Math.Round(TotalBeats * Beat * StereoBuffer.Rate);

    /// <summary>The frame a beat (counted from the loop's start) falls on.</summary>
    public long At(double beat) => (long)Math.Round(beat * Beat * StereoBuffer.Rate);

    /// <summary>Seconds in a number of beats.</summary>
    public float Seconds(double beats) => (float)(beats * Beat);
}

/// <summary>A chord: the notes a pad holds and the root the bass plays (MIDI numbers).</summary>
public readonly record struct Chord(int Root, int[] Notes);
