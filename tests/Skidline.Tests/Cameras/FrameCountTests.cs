/*
 * Tests the on-screen overlay that shows the frame count and the water controls, and the key that
 * toggles it. Scene builds a camera, a light, a lake and the overlay; a test then steps the shared
 * engine and reads what was drawn from Gui.LabelsThisFrame and Gui.ControlsThisFrame. Values
 * travel from the overlay to the mirror, the water material and the light, so some checks step
 * more than one frame before reading the result.
 */
using System.Numerics;
using Skidline.Cameras;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Skidline.Scenes;

namespace Skidline.Tests.Cameras;

public sealed class FrameCountTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test, so no frame count or input carries over;
    /// Dispose closes the engine afterwards.
    /// </summary>
    private readonly GameTestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Labels drawn with or without a mirror, in drawing order. The frame label goes in front and
    /// the reflection label behind, so tests add those themselves.
    /// </summary>
    private static readonly string[] FixedLabels =
    {
        "press w,s,a,d to move.",
        "press UpArrow,LeftArrow,RightArrow,DownArrow to rotate.",
        "light red", "light green", "light blue", "Shore line intensity:", "alpha:",
    };

    /// <summary>
    /// The overlay gets its light and material here but not its mirrorReflection. The reflection
    /// rows still appear, so the overlay finds the mirror by itself.
    /// </summary>
    private (FrameCount Overlay, MirrorReflection Mirror, Light Sun) Scene()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 5f, -10f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = new Color(1f, 0.5f, 0.25f, 1f);
        var mirror = Water.Build("Lake", Vector3.Zero, new Vector2(30f, 30f));
        var go = new GameObject("Frame Count");
        var overlay = go.AddComponent<FrameCount>();
        overlay.directLight = sun;
        overlay.oceanMat = mirror.oceanMaterial;
        return (overlay, mirror, sun);
    }

    [Fact]
    public void The_first_reading_is_the_frame_number_so_far_then_the_frames_of_each_second()
    {
        // Puts 41 frames on the engine's count first, so the overlay's first frame is number 42.
        engine.Step(41);
        var (overlay, _, _) = Scene();
        engine.Step();
        // Started in frame 42: 42 frames since the start, over one second.
        Assert.Equal(42f, overlay.frameCount);
        Assert.Equal((42, 42), (overlay.lastFrameCount, overlay.currenFrameCount));
        Assert.Equal("frame:42", Gui.LabelsThisFrame[0]);

        engine.RunFor(1f);
        Assert.Equal(60f, overlay.frameCount);
        // 42 frames at the first reading plus 60 in the next second.
        Assert.Equal(102, overlay.lastFrameCount);

        // A slower second reads fewer frames; the readout keeps the default decimal form.
        engine.Host.FrameDelta = 1f / 24f;
        // Slightly more than a second, so that the next reading falls due within the run; the
        // range allows a frame either way.
        engine.RunFor(1.05f);
        Assert.InRange(overlay.frameCount, 23f, 25f);
        Assert.Equal("frame:" + overlay.frameCount.ToString(System.Globalization.CultureInfo.InvariantCulture), Gui.LabelsThisFrame[0]);
    }

    [Fact]
    public void The_rows_stand_in_order_with_the_reflection_rows_only_while_the_mirror_reflects()
    {
        var (_, mirror, _) = Scene();
        engine.Step();
        var labels = Gui.LabelsThisFrame.ToList();
        Assert.Equal(FixedLabels.Prepend("frame:1").Append("Reflection intensity:"), labels);
        // Three labels, five label-and-bar rows, the toggle, the intensity label and bar.
        var rows = Gui.ControlsThisFrame.ToList();
        // 16 rows in all. A label and its bar count as separate controls.
        Assert.Equal(3 + 5 * 2 + 1 + 2, rows.Count);
        // Each row must start lower than the one before, as y grows downwards.
        for (int i = 1; i < rows.Count; i++) Assert.True(rows[i].y > rows[i - 1].y, "row " + i + " should stand under row " + (i - 1));

        // Switching the toggle off hides the intensity row in the same pass.
        var toggle = rows[13];
        var input = engine.Host.ScriptedInput;
        // Aims 8 units in from the left edge at mid-height, so the press lands on the toggle's
        // box.
        input.MovePointer(new Vector2(toggle.x + 8f, toggle.y + toggle.height / 2f));
        input.PressMouseButton(0);
        engine.Step();
        // Pressing alone must not flip the toggle; the change comes on release, while the pointer
        // is still over it.
        Assert.True(mirror.enableMirrorReflection);
        input.ReleaseMouseButton(0);
        engine.Step();
        Assert.False(mirror.enableMirrorReflection);
        Assert.Equal(FixedLabels.Prepend("frame:1"), Gui.LabelsThisFrame);
        Assert.Equal(3 + 5 * 2 + 1, Gui.ControlsThisFrame.Count);
        // The shader level is read one frame after the toggle changed, which gives the mirror a
        // frame to react.
        engine.Step();
        Assert.Equal(150, mirror.oceanMaterial!.shader.maximumLOD);
    }

    [Fact]
    public void The_overlay_hands_its_alpha_to_the_mirror_and_its_intensities_to_the_water()
    {
        var (overlay, mirror, sun) = Scene();
        engine.Step(2);
        Assert.Equal(0.7f, mirror.alpha);
        Assert.Equal(250, mirror.oceanMaterial!.shader.maximumLOD);
        // The alpha goes from the overlay to mirror.alpha and on to the material, so this checks
        // the far end of the chain.
        Assert.Equal(0.7f, mirror.oceanMaterial.GetFloat("_Alpha"));
        Assert.Equal(0.3f, mirror.oceanMaterial.GetFloat("_ReflectionIntensity"));
        Assert.Equal(4.8f, mirror.oceanMaterial.GetFloat("_ShoreLineIntensity"));

        overlay.reflectionIntensity = 0.6f;
        overlay.shoreLineIntensity = 2f;
        mirror.enableMirrorReflection = false;
        engine.Step(2);
        Assert.Equal(0.6f, mirror.oceanMaterial.GetFloat("_ReflectionIntensity"));
        Assert.Equal(2f, mirror.oceanMaterial.GetFloat("_ShoreLineIntensity"));
        // Turning reflection off lowers the shader level from 250 to 150, yet both intensities
        // still reach the material.
        Assert.Equal(150, mirror.oceanMaterial.shader.maximumLOD);

        // The light keeps the colour the overlay holds; the bars keep a value where their thumb fits (≤ 0.9).
        sun.color = Color.black;
        engine.Step();
        Assert.Equal(new Color(0.9f, 0.5f, 0.25f, 1f), sun.color);
    }

    [Fact]
    public void Without_a_mirror_the_reflection_rows_are_left_out()
    {
        // There is no mirror, light or material in this test, so the overlay has to draw with
        // those references unset.
        var overlay = new GameObject("Frame Count").AddComponent<FrameCount>();
        engine.Step();
        Assert.Null(overlay.mirrorReflection);
        Assert.Equal(FixedLabels.Prepend("frame:1"), Gui.LabelsThisFrame);
        Assert.Equal(3 + 5 * 2, Gui.ControlsThisFrame.Count);
    }

    [Fact]
    public void F3_shows_and_hides_the_overlay_object()
    {
        var (overlay, _, _) = Scene();
        overlay.gameObject.SetActive(false);
        // The key handler sits on its own object so that it keeps running while the overlay object
        // is inactive.
        var key = new GameObject("Overlay Key").AddComponent<DemoOverlayKey>();
        key.overlay = overlay.gameObject;
        engine.Step();
        Assert.Empty(Gui.LabelsThisFrame);

        engine.Host.ScriptedInput.Tap(KeyCode.F3);
        engine.Step();
        Assert.True(overlay.gameObject.activeSelf);
        // The tap only switches the object on; its labels are read after a further frame.
        engine.Step();
        Assert.StartsWith("frame:", Gui.LabelsThisFrame[0]);

        engine.Host.ScriptedInput.Tap(KeyCode.F3);
        engine.Step(2);
        Assert.False(overlay.gameObject.activeSelf);
        Assert.Empty(Gui.LabelsThisFrame);
    }
}
