using Skidline.Cameras;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.WindowTests;

/// <summary>
/// On a software renderer the lake reads the mirror's picture drawn the frame before (at the first-run level, every
/// other frame), with the matrix it was drawn with: on the real driver, with the real car driving level 2 along the sea.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MirrorAheadWindowTests(InProcessWindow window)
{
    private const float Step = 1f / 60f;

    // Drives level 2 from the given clock with the autopilot for the given frames and saves the last one; counts the
    // frames that drew the mirror's picture and those that drew it ahead.
    private (int Ahead, int Drawn) Drive(Engine.Loop.ClockState clock, int frames, string shot)
    {
        var w = window.OpenLevel(clock, 1, Step);
        int ahead = 0, drawn = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == frames - 1) w.RequestScreenshot(shot);
            int before = MirrorReflection.SharedTexture?.drawsCompleted ?? 0;
            w.Step(Step);
            var texture = MirrorReflection.SharedTexture;
            if (texture is not null && texture.drawsCompleted != before)
            {
                drawn++;
                if (texture.drawnAhead) ahead++;
            }
        }
        return (ahead, drawn);
    }

    [WindowFact]
    public void The_lake_reads_the_picture_drawn_the_frame_before_and_looks_like_the_frames_own()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skidline-mirror-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var w = window.Host;
            Assert.True(w.Renderer.SoftwareRenderer, "these tests run on the software renderer");
            var clock = w.Context.Clock.Capture();
            string ahead = Path.Combine(dir, "ahead.png"), own = Path.Combine(dir, "own.png");
            // Ten seconds in, the sea fills half the screen. The first-run level redraws the picture every other frame.
            var (drawnAhead, drawn) = Drive(clock, 600, ahead);
            int interval = QualitySettings.current.SoftwareReflectionInterval;
            Assert.Equal(2, interval);
            Assert.InRange(drawn, 400 / interval, 600 / interval + 3);
            Assert.True(drawnAhead >= drawn - 3, "the picture should be drawn ahead on all but the first frames and cuts, was " + drawnAhead + " of " + drawn);

            // A cut: a frame whose camera jumped draws and reads its own picture (the one drawn ahead shows another view).
            new GameObject("Jump").AddComponent<CameraJump>();
            w.Step(Step);
            Assert.False(MirrorReflection.SharedTexture!.drawnAhead, "a frame whose camera jumped should draw and read its own picture");

            MirrorReflection.DrawAhead = false;
            Drive(clock, 600, own);
            MirrorReflection.DrawAhead = true;
            var a = new Screenshot(ahead);
            var b = new Screenshot(own);
            int differ = a.PixelsDifferingFrom(b, 12f / 255f);
            Assert.True(differ <= a.Width * a.Height / 2000, "the picture a frame old should look like the frame's own, " + differ + " pixels differ");
        }
        finally
        {
            MirrorReflection.DrawAhead = true;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // Moves the main camera 40 m after everything else has placed it, once.
    private sealed class CameraJump : Behaviour
    {
        public override void LateUpdate()
        {
            if (Camera.main is { } cam) cam.transform.position += new System.Numerics.Vector3(0f, 0f, -40f);
            Destroy(this);
        }
    }
}
