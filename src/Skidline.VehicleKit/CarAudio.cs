using Skidline.Engine;
using Skidline.Engine.Audio;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;

namespace Skidline.VehicleKit;

/// <summary>
/// The car's sounds, made in code: an engine hum whose pitch follows the engine speed and grows louder with
/// the throttle, and a tyre squeal that fades in as the tyres slide.
/// </summary>
public sealed class CarAudio : Behaviour
{
    public CarController? car;

    /// <summary>Engine pitch at idle and at the limiter.</summary>
    public float idlePitch = 0.6f;
    public float maxPitch = 2.2f;
    public float engineVolume = 0.55f;
    public float skidVolume = 0.6f;

    [NonSerialized] private AudioSource? engineSource;
    [NonSerialized] private AudioSource? skidSource;
    [NonSerialized] private float skidLevel;

    /// <summary>The engine's looping source (for tests and mixing).</summary>
    public AudioSource? engine => engineSource;

    /// <summary>The tyre squeal's looping source.</summary>
    public AudioSource? skid => skidSource;

    public override void Start()
    {
        car ??= GetComponent<CarController>();
        engineSource = MakeLoop("Engine Sound", EngineClip());
        skidSource = MakeLoop("Skid Sound", SkidClip());
        skidSource.volume = 0f;
    }

    private AudioSource MakeLoop(string name, AudioClip clip)
    {
        var go = new GameObject(name, transform);
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.loop = true;
        src.playOnAwake = false;
        src.Play();
        return src;
    }

    public override void Update()
    {
        if (car is null || engineSource is null || skidSource is null) return;
        float load = car.engineLoad01;
        engineSource.pitch = Mathf.Lerp(idlePitch, maxPitch, load);
        engineSource.volume = engineVolume * (0.55f + 0.45f * car.currentInputs.throttle);
        float target = car.skidAmount;
        skidLevel = Mathf.MoveTowards(skidLevel, target, 4f * Time.deltaTime);
        skidSource.volume = skidVolume * skidLevel;
        skidSource.pitch = 0.9f + 0.2f * skidLevel;
    }

    /// <summary>A second of a low, buzzy engine note: a few harmonics of 55 Hz with a firing pulse.</summary>
    public static AudioClip EngineClip(int rate = 22050)
    {
        var data = new float[rate];
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)rate;
            float f = 55f;
            float s = 0.5f * MathF.Sin(2f * MathF.PI * f * t)
                    + 0.3f * MathF.Sin(2f * MathF.PI * 2f * f * t + 0.3f)
                    + 0.18f * MathF.Sin(2f * MathF.PI * 3f * f * t + 1.1f)
                    + 0.1f * MathF.Sin(2f * MathF.PI * 5f * f * t + 0.7f);
            float pulse = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 27.5f * t);
            data[i] = 0.6f * s * pulse;
        }
        return AudioClip.Create("Engine", data, 1, rate);
    }

    /// <summary>Half a second of tyre squeal: a wavering high tone over band-limited noise (the same every run).</summary>
    public static AudioClip SkidClip(int rate = 22050)
    {
        var data = new float[rate / 2];
        uint seed = 12345;
        float low = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            float noise = (seed >> 8) / 16777216f * 2f - 1f;
            low += (noise - low) * 0.35f;
            float t = i / (float)rate;
            // Whole cycles of both tones in half a second, so the loop has no seam.
            float tone = MathF.Sin(2f * MathF.PI * 1100f * t + 0.8f * MathF.Sin(2f * MathF.PI * 8f * t));
            data[i] = 0.35f * tone + 0.4f * (noise - low);
        }
        return AudioClip.Create("Skid", data, 1, rate);
    }
}
