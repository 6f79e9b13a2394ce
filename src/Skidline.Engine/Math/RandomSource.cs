namespace Skidline.Engine;

/// <summary>
/// The engine's random numbers, seeded per run so scripted runs replay exactly. The generator is xorshift128+ (two
/// 64-bit words of state), so its exact state can be read and put back: a recorded run starts from the state the
/// level found, whatever the menus drew before.
/// </summary>
public sealed class RandomSource
{
    private ulong s0, s1;

    public RandomSource(int seed) { Reseed(seed); }

    public void Reseed(int seed)
    {
        // SplitMix64 spreads the seed over both words (never both zero).
        ulong x = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL;
        s0 = Mix(ref x);
        s1 = Mix(ref x);
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    private static ulong Mix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The generator's state, to start again from exactly this point.</summary>
    public (ulong A, ulong B) State
    {
        get => (s0, s1);
        set
        {
            if (value.A == 0 && value.B == 0) throw new ArgumentException("A random state of all zeros never changes.");
            (s0, s1) = value;
        }
    }

    private ulong Next()
    {
        ulong x = s0, y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value() => (float)((Next() >> 11) % 16777217UL / 16777216.0);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>An int in [min, max): max excluded; when max ≤ min, min.</summary>
    public int Range(int min, int max) => max <= min ? min : (int)(min + (long)(Next() % (ulong)((long)max - min)));
}

/// <summary>Facade: the current engine's random numbers.</summary>
public static class Random
{
    public static float value => EngineContext.Current.Random.Value();
    public static float Range(float min, float max) => EngineContext.Current.Random.Range(min, max);
    public static int Range(int min, int max) => EngineContext.Current.Random.Range(min, max);
}
