/*
 * Tests the two keyboard handlers that drive the camera glide: keys steps with D and A and logs
 * the index on Space, while spacebar glides to viewpoint 2. Rig builds a camera with the chosen
 * handlers, Tap feeds one key press through scripted input, and the results are read from the
 * glide's index and the engine log. One test uses the full garage scene instead, which runs on an
 * engine of its own.
 */
using System.Numerics;
using Skidline.Cameras;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Tests.Cameras;

public sealed class KeysTests : IDisposable
{
    private readonly GameTestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The viewpoints stand at x = 0, 3, 6 and 9. The glide is added before the handlers, and the
    /// handlers go on in the order given, on the same object where they look for it.
    /// </summary>
    private static VeloraCameraLerping Rig(params Type[] handlers)
    {
        var go = new GameObject("Garage Camera");
        go.AddComponent<Camera>();
        var lerping = go.AddComponent<VeloraCameraLerping>();
        lerping.CameraPositions = Enumerable.Range(0, 4).Select(i =>
        {
            var p = new GameObject("Viewpoint " + i).transform;
            p.position = new Vector3(i * 3f, 2f, -6f);
            return (Transform?)p;
        }).ToArray();
        foreach (var h in handlers) go.AddComponent(h);
        return lerping;
    }

    // Down in one frame, up in the next.
    private void Tap(KeyCode key)
    {
        engine.Host.ScriptedInput.Tap(key);
        engine.Step(2);
    }

    [Fact]
    public void D_and_A_step_through_the_viewpoints_and_Space_logs_the_index_as_a_float()
    {
        var lerping = Rig(typeof(keys));
        engine.Step();
        Tap(KeyCode.D);
        Assert.Equal(1, lerping.CurrentIndex);
        Tap(KeyCode.D);
        Assert.Equal(2, lerping.CurrentIndex);
        int from = engine.LogCount;
        Tap(KeyCode.Space);
        // The index is logged as a float but prints without decimals, hence "2".
        Assert.Equal(new[] { "2" }, engine.LogSince(from));
        Tap(KeyCode.A);
        Tap(KeyCode.A);
        Assert.Equal(0, lerping.CurrentIndex);
        from = engine.LogCount;
        // A third step back from index 0 is refused by the glide itself, which logs the line and
        // keeps the index.
        Tap(KeyCode.A);
        Assert.Equal(0, lerping.CurrentIndex);
        Assert.Equal(new[] { "Camera Lerping can't go previous. Index is out of bounds!" }, engine.LogSince(from));
    }

    [Fact]
    public void Space_glides_to_viewpoint_2_and_with_both_handlers_also_logs_the_index()
    {
        var lerping = Rig(typeof(keys), typeof(spacebar));
        engine.Step();
        int from = engine.LogCount;
        Tap(KeyCode.Space);
        // keys logs first (the index before the glide), then spacebar starts the glide to 2.
        Assert.Equal(new[] { "0" }, engine.LogSince(from));
        Assert.Equal(2, lerping.CurrentIndex);
        // After the two frames of the tap the glide may be under way or finished, so both are
        // accepted; the distance check below settles the arrival.
        Assert.True(lerping.IsActive || lerping.transform.position == new Vector3(6f, 2f, -6f));
        engine.RunFor(0.5f);
        Assert.True(Vector3.Distance(new Vector3(6f, 2f, -6f), lerping.transform.position) < 0.1f);
    }

    [Fact]
    public void The_garage_camera_carries_both_handlers()
    {
        using var garage = new Skidline.Tests.Garage.GarageRun();
        var lerp = garage.Lerp;
        Assert.NotNull(lerp.GetComponent<keys>());
        Assert.NotNull(lerp.GetComponent<spacebar>());
        int from = garage.Engine.LogCount;
        // Input and frames must go through the garage's engine, not the field of this class.
        garage.Engine.Host.ScriptedInput.Tap(KeyCode.Space);
        garage.Step(2);
        // The garage starts on viewpoint 1, and the index is logged before the glide changes it to
        // 2.
        Assert.Contains("1", garage.Engine.LogSince(from));
        Assert.Equal(2, lerp.CurrentIndex);
        garage.Engine.Host.ScriptedInput.Tap(KeyCode.D);
        garage.Step(2);
        Assert.Equal(3, lerp.CurrentIndex);
    }

    [Fact]
    public void Without_a_glide_on_the_object_the_keys_do_nothing()
    {
        var go = new GameObject("Bare");
        go.AddComponent<keys>();
        go.AddComponent<spacebar>();
        engine.Step();
        int from = engine.LogCount;
        Tap(KeyCode.Space);
        Tap(KeyCode.D);
        // An empty log also shows that neither handler reports the missing component.
        Assert.Empty(engine.LogSince(from));
    }
}
