/*
 * Runs a self-playing dashboard display from one number, the ramp. A coroutine flips the two light
 * flags at a fixed interval, and each frame the front light step adds or subtracts the frame time
 * according to its flag. The rest of the frame update then turns the ramp into needle angles,
 * steering and wheel rotation, and text and slider values.
 */
using System.Collections;
using System.Numerics;
using Skidline.Engine;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Time = Skidline.Engine.Loop.Time;

namespace Skidline.Garage;

/// <summary>
/// The showcase dashboard: the lights blink every two seconds and one ramp, rising while they are on and falling
/// while they are off, swings the needles, the steering wheel and the front wheels and runs the panel readouts.
/// It reads nothing from the car.
/// </summary>
public class CarComponents : Behaviour
{
    public bool blink;
    public bool frontLightsOn;
    public bool brakeEffectsOn;
    public GameObject? brakeEffects;
    public GameObject? frontLightEffects;
    public GameObject? reverseEffect;

    public Transform? SpeedNeedle;
    public Vector2 SpeedNeedleRotateRange;
    private Vector3 SpeedEulers;
    public Transform? RpmNeedle;
    public Vector2 RpmNeedleRotateRange;
    private Vector3 RpmdEulers;
    public float _NeedleSmoothing = 1f;

    public Transform? steeringWheel;
    private float rotateNeedles;
    public Transform? wheel_FR;
    public Transform? wheel_FL;
    public Text? txtSpeed;
    public Text? txtRPM;
    public Slider? sliderRPM;

    /// <summary>The ramp that drives everything (for tests and the scene's own checks).</summary>
    public float RampValue => rotateNeedles;

    public override void Start()
    {
        // These assignments override whatever the scene set. Blinking must stay on for the ramp to
        // move, since only the front light step changes it.
        blink = frontLightsOn = brakeEffectsOn = true;
        if (SpeedNeedle != null) SpeedEulers = SpeedNeedle.localEulerAngles;
        if (RpmNeedle != null) RpmdEulers = RpmNeedle.localEulerAngles;
        StartCoroutine(WaitLights(2f));
    }

    public IEnumerator WaitLights(float waitTime)
    {
        while (true)
        {
            yield return new WaitForSeconds(waitTime);
            // Both flags start true and flip together, so front and brake lights stay in phase.
            frontLightsOn = !frontLightsOn;
            brakeEffectsOn = !brakeEffectsOn;
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (blink)
        {
            // Runs before the needles and readouts so that they use this frame's ramp.
            TurnOnFrontLights();
            TurnOnBackLights();
        }
        Needle(SpeedNeedle, SpeedNeedleRotateRange, SpeedEulers, dt);
        Needle(RpmNeedle, RpmNeedleRotateRange, RpmdEulers, dt);
        if (steeringWheel != null)
        {
            // The share of the remaining turn covered this frame, capped at 1: a 0.1 s frame
            // covers a quarter.
            float t = MathF.Min(dt * 2.5f, 1f);
            var e = steeringWheel.localEulerAngles;
            steeringWheel.localRotation = Quaternion.Slerp(steeringWheel.localRotation, Quat.Euler(e.X, e.Y, rotateNeedles * 15f), t);
            var fl = wheel_FL!.localEulerAngles;
            // Both front wheels share this target, built from the left wheel's X and Z angles, and
            // turn opposite in sign to the steering wheel. A ramp of 2 gives 30 degrees on the
            // steering wheel and -30 on the wheels.
            var target = Quat.Euler(fl.X, rotateNeedles * -15f, fl.Z);
            wheel_FL.localRotation = Quaternion.Slerp(wheel_FL.localRotation, target, t);
            wheel_FR!.localRotation = Quaternion.Slerp(wheel_FR.localRotation, target, t);
        }
        if (txtSpeed != null) txtSpeed.text = ((int)(rotateNeedles * 100f)).ToString();
        if (txtRPM != null) txtRPM.text = ((int)(rotateNeedles * 1000f)).ToString();
        if (sliderRPM != null) sliderRPM.value = rotateNeedles * 1000f;
    }

    public void TurnOnFrontLights()
    {
        if (frontLightsOn)
        {
            frontLightEffects?.SetActive(true);
            // Adds elapsed seconds, so a two-second lit phase raises the ramp by about 2. Another
            // call in the same frame would double the rate.
            rotateNeedles += Time.deltaTime;
        }
        else
        {
            frontLightEffects?.SetActive(false);
            rotateNeedles -= Time.deltaTime;
        }
    }

    public void TurnOnBackLights() => brakeEffects?.SetActive(brakeEffectsOn);

    private void Needle(Transform? needle, Vector2 range, Vector3 start, float dt)
    {
        if (needle == null) return;
        // Only the needles clamp the ramp. With a range of 10 to 110, a ramp of 0.5 targets 60 and
        // 1.5 targets 110, while the speed text goes on to 150.
        float r = Mathf.Clamp01(rotateNeedles);
        var target = new Vector3(start.X, start.Y, range.X + (range.Y - range.X) * r);
        float k = Mathf.Clamp01(dt * _NeedleSmoothing);
        var current = needle.localEulerAngles;
        needle.localEulerAngles = current + (target - current) * k;
    }
}
