/*
 * Draws a small control panel and passes its values on to the scene. OnGUI stores what the sliders
 * return in fields, and Update copies the light colour and the two water intensities from those
 * fields to the light and material each frame. Transparency and the reflection switch go straight
 * to the mirror from OnGUI. Apart from this, GetFrameCount runs on a repeating timer and refreshes
 * the frame rate that OnGUI prints.
 */
using System.Globalization;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Cameras;

/// <summary>
/// A demo overlay in the top-left corner: frames per second, and controls for the main light's colour and the
/// water (shore line, transparency, the mirror reflection and its intensity).
/// </summary>
public sealed class FrameCount : Behaviour
{
    /// <summary>The light whose colour the overlay controls.</summary>
    public Light? directLight;

    /// <summary>The mirror the overlay controls; found when the overlay is created.</summary>
    public MirrorReflection? mirrorReflection;

    /// <summary>The water material that receives the two intensities.</summary>
    public Material? oceanMat;

    public float frameCount;
    public int lastFrameCount;
    public int currenFrameCount;
    /// <summary>
    /// Serves as both the timer's period and the divisor in GetFrameCount, so the rate is right
    /// only while the two agree.
    /// </summary>
    public readonly float intevalTime = 1f;
    public Color lightColor;
    public GUIStyle? style;
    public float reflectionIntensity = 0.3f;
    public float shoreLineIntensity = 4.8f;
    public float alpha = 0.7f;

    public override void Awake() => mirrorReflection = FindObjectOfType<MirrorReflection>();

    public override void Start()
    {
        // Taken before Update first writes the colour back; otherwise the light would be set to
        // the field's default.
        if (directLight is not null && directLight) lightColor = directLight.color;
        style = new GUIStyle { fontSize = 25, normal = new GUIStyleState { textColor = new Color(1f, 1f, 1f, 1f) } };
        // Sets the baseline for the first timed count, which comes one interval later.
        GetFrameCount();
        InvokeRepeating(GetFrameCount, intevalTime, intevalTime);
    }

    public void GetFrameCount()
    {
        int n = Time.frameCount;
        // Frames passed since the previous call over the interval: from 300 to 360 in 1 second
        // gives 60.
        frameCount = (n - lastFrameCount) / intevalTime;
        lastFrameCount = n;
        currenFrameCount = n;
    }

    public override void Update()
    {
        // Written every frame, so a colour set on the light by other code lasts only until the
        // next Update.
        if (directLight is not null && directLight) directLight.color = lightColor;
        if (oceanMat is not null && oceanMat)
        {
            oceanMat.SetFloat("_ReflectionIntensity", reflectionIntensity);
            oceanMat.SetFloat("_ShoreLineIntensity", shoreLineIntensity);
        }
    }

    public override void OnGUI()
    {
        Gui.Label("frame:" + frameCount.ToString(CultureInfo.InvariantCulture), style ?? Gui.defaultStyle);
        Gui.Label("press w,s,a,d to move.");
        Gui.Label("press UpArrow,LeftArrow,RightArrow,DownArrow to rotate.");
        Gui.Label("light red");
        lightColor.r = Gui.HorizontalScrollbar(lightColor.r, 0.1f, 0f, 1f, 200f);
        Gui.Label("light green");
        lightColor.g = Gui.HorizontalScrollbar(lightColor.g, 0.1f, 0f, 1f, 200f);
        Gui.Label("light blue");
        lightColor.b = Gui.HorizontalScrollbar(lightColor.b, 0.1f, 0f, 1f, 200f);
        Gui.Label("Shore line intensity:");
        shoreLineIntensity = Gui.HorizontalScrollbar(shoreLineIntensity, 0.2f, 0f, 5f, 200f);
        Gui.Label("alpha:");
        alpha = Gui.HorizontalScrollbar(alpha, 0.1f, 0f, 1f, 200f);
        // Without a living mirror the panel ends here, and the alpha slider's value is kept but
        // reaches nothing.
        if (mirrorReflection is null || !mirrorReflection) return;
        mirrorReflection.enableMirrorReflection = Gui.Toggle(mirrorReflection.enableMirrorReflection, "Mirror reflection");
        if (mirrorReflection.enableMirrorReflection)
        {
            Gui.Label("Reflection intensity:");
            // Shown only while the reflection is on; when hidden, the last value stays and Update
            // keeps sending it.
            reflectionIntensity = Gui.HorizontalScrollbar(reflectionIntensity, 0.1f, 0f, 1f, 200f);
        }
        // The mirror limits this to 0…1 and hands it to the water shader in its own update.
        mirrorReflection.alpha = alpha;
    }
}
