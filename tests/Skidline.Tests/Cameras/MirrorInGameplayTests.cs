/*
 * Checks the reflecting lake and its demo overlay inside a running level instead of a hand-built
 * scene. Both tests start level 0 through GameplayRun; the first inspects the mirror and its
 * reflection camera, the second toggles the overlay with F3 and follows its values to the lake.
 * The mirror is reached through scene search or its static instance.
 */
using Skidline.Cameras;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;
using Skidline.Scenes;
using Skidline.Scenes.Levels;
using Skidline.Tests.Gameplay;

namespace Skidline.Tests.Cameras;

public sealed class MirrorInGameplayTests
{
    [Fact]
    public void A_water_level_keeps_one_reflecting_lake_on_layer_4_that_mirrors_the_chase_camera()
    {
        using var run = new GameplayRun(level: 0).Start();
        run.Step(2);
        var mirrors = Object.FindObjectsOfType<MirrorReflection>();
        var mirror = Assert.Single(mirrors);
        Assert.Equal(LevelKit.WaterName, mirror.gameObject.name);
        Assert.Equal(4, mirror.gameObject.layer);
        Assert.Same(Camera.main, mirror.cam);
        var rc = mirror.ReflectionCamera!;
        // One below the main camera, so the reflection is rendered before the view that uses it.
        Assert.Equal(Camera.main!.depth - 1, rc.depth);
        // 16 is 1 << 4, the bit of the lake's layer, so the water is left out of its own
        // reflection.
        Assert.Equal(0, rc.cullingMask & 16);
        Assert.Same(MirrorReflection.SharedTexture, mirror.oceanMaterial!.GetTexture("_ReflectionTex"));
        // The fail volume under it still ends the level (the surface itself has no collider).
        Assert.NotNull(mirror.GetComponentInChildren<Skidline.Gameplay.LevelFailCollider>());
    }

    [Fact]
    public void F3_shows_the_demo_overlay_hidden_at_start_and_it_drives_the_lake()
    {
        using var run = new GameplayRun(level: 0).Start();
        Assert.False(run.Shown(GameplayScene.FrameCountOverlay));
        Assert.Empty(Gui.LabelsThisFrame);

        run.Engine.Host.ScriptedInput.Tap(KeyCode.F3);
        // One frame switches the overlay on and the next draws its labels.
        run.Step(2);
        var overlay = run.Find(GameplayScene.FrameCountOverlay)!.GetComponent<FrameCount>()!;
        Assert.StartsWith("frame:", Gui.LabelsThisFrame[0]);
        Assert.Contains("Reflection intensity:", Gui.LabelsThisFrame);
        var mirror = MirrorReflection.instance!;
        Assert.Same(mirror, overlay.mirrorReflection);
        Assert.Same(mirror.oceanMaterial, overlay.oceanMat);
        // One more frame lets the overlay's alpha reach the mirror.
        run.Step();
        Assert.Equal(0.7f, mirror.alpha);
        Assert.Equal(250, mirror.oceanMaterial!.shader.maximumLOD);

        run.Engine.Host.ScriptedInput.Tap(KeyCode.F3);
        run.Step(2);
        Assert.False(run.Shown(GameplayScene.FrameCountOverlay));
    }
}
