namespace Skidline.Engine;

/// <summary>The engine's random numbers, seeded per run so scripted runs replay exactly.</summary>
public sealed class RandomSource
{
    private System.Random rng;

    public RandomSource(int seed) { rng = new System.Random(seed); }

    public void Reseed(int seed) => rng = new System.Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value() => (float)(rng.Next(0, 16777217) / 16777216.0);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>An int in [min, max): max excluded; when max ≤ min, min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);
}

/// <summary>Facade: the current engine's random numbers.</summary>
public static class Random
{
    public static float value => EngineContext.Current.Random.Value();
    public static float Range(float min, float max) => EngineContext.Current.Random.Range(min, max);
    public static int Range(int min, int max) => EngineContext.Current.Random.Range(min, max);
}
