/*
 * Checks the script language and its runner for pointer, keys and interface. Parse gives timed
 * actions, or throws a ScriptParseException naming the line. A ScriptRunner is then started on a
 * TestEngine and plays the actions into scripted input as frames are stepped. Watch notes the
 * frames in which a button was clicked, which proves both that a click arrived and when. A click
 * that cannot reach its target stops the run with a message, while a quit line stops it without
 * one.
 */
using System.Numerics;
using Skidline.Engine.Hosts;
using Skidline.Engine.Loop;
using Skidline.Engine.Tests.UI;
using Skidline.Engine.UI;

namespace Skidline.Engine.Tests.Scripting;

public class ScriptTests
{
    private static List<ScriptAction> Parse(string text) => ScriptParser.Parse(text, "run.txt", ScriptRunner.IsKeyName);

    [Fact]
    public void A_script_reads_actions_comments_and_names_with_spaces()
    {
        var actions = Parse(
            "# warm up\n" +
            "\n" +
            "2.5 click Play Button   # the big one\n" +
            "0 pointer 960 540\n" +
            "1 drag 100 200 300 400 0.5\n" +
            "1 key Escape\n" +
            "3 hold UpArrow 1.25\n" +
            "4 wheel -2\n" +
            "5 tap 10.5 20\n" +
            "6 screenshot out dir/menu 1.png\n" +
            "7 quit\n");
        // Actions come out sorted by time, not in file order. Drag and key are both due at 1 and
        // keep the order they were written in.
        Assert.Equal(new[] { ScriptActionKind.Pointer, ScriptActionKind.Drag, ScriptActionKind.Key, ScriptActionKind.Click,
            ScriptActionKind.Hold, ScriptActionKind.Wheel, ScriptActionKind.Tap, ScriptActionKind.Screenshot, ScriptActionKind.Quit },
            actions.Select(a => a.Kind));
        var click = actions.Single(a => a.Kind == ScriptActionKind.Click);
        // The line number is 3 because comment and blank lines count too, so it matches what an
        // editor shows. The trailing comment is cut from the name, but the space inside it stays.
        Assert.Equal(("Play Button", 3, 2.5), (click.ObjectName, click.Line, click.Time));
        var drag = actions.Single(a => a.Kind == ScriptActionKind.Drag);
        Assert.Equal((new Vector2(100, 200), new Vector2(300, 400), 0.5f), (drag.From, drag.To, drag.Seconds));
        Assert.Equal("out dir/menu 1.png", actions.Single(a => a.Kind == ScriptActionKind.Screenshot).Path);
        Assert.Equal(-2f, actions.Single(a => a.Kind == ScriptActionKind.Wheel).Notches);
    }

    [Theory]
    [InlineData("1 click Play\nsoon click Play", 2, "is not a time")]
    [InlineData("-1 quit", 1, "is not a time")]
    [InlineData("1 clack Play", 1, "unknown action 'clack'")]
    [InlineData("1 click", 1, "missing the object name")]
    [InlineData("\n\n1 tap 10", 3, "tap takes 2 arguments")]
    [InlineData("1 tap 10 ten", 1, "'ten' is not a number")]
    [InlineData("1 key Banana", 1, "'Banana' is not a key name")]
    [InlineData("1 hold Space 0", 1, "must last more than 0")]
    [InlineData("1 drag 0 0 10 10", 1, "drag takes 5 arguments")]
    [InlineData("1 screenshot shot.jpg", 1, "must end in .png")]
    [InlineData("1 quit now", 1, "quit takes no arguments")]
    [InlineData("1,5 quit", 1, "is not a time")]
    [InlineData("1", 1, "expected '<seconds> <action> <args>'")]
    public void A_malformed_line_stops_the_load_and_is_named(string script, int line, string why)
    {
        var e = Assert.Throws<ScriptParseException>(() => Parse(script));
        Assert.Equal(line, e.Line);
        Assert.StartsWith("run.txt line " + line + ": ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_not_thrown_raw()
    {
        // The key check accepts everything, so the missing file is the only thing that can fail.
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.ParseFile("/nonexistent/run.txt", _ => true));
        Assert.Contains("/nonexistent/run.txt", e.Message);
    }

    private sealed class Clicks
    {
        /// <summary>
        /// Frame numbers rather than a plain count, so that tests can check the timing as well.
        /// </summary>
        public readonly List<int> Frames = new();
    }

    private static Clicks Watch(Button b)
    {
        var c = new Clicks();
        b.onClick.AddListener(() => c.Frames.Add(Time.frameCount));
        return c;
    }

    [Fact]
    public void A_click_happens_in_the_first_frame_that_starts_at_its_time_through_the_pointer()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        // The point 1500, 900 lies outside an 800 by 600 window, so the tap can hit the button
        // only if it is scaled from the reference space.
        e.Context.Screen.Resize(800, 600);                 // the script's points are in the reference space
        var canvas = UiKit.Canvas();
        var play = UiKit.Button("Play Button", canvas.transform, 1500, 900);
        var clicks = Watch(play);
        var runner = new ScriptRunner(e.Context, e.Host.ScriptedInput, Parse("0.1 click Play Button\n0.15 click Play Button\n0.35 tap 1500 900")).Start();
        e.Step(10);
        // Pressed in frame 2 (starts at 0.1), released and clicked in 3; the next press waits for the release,
        // so frame 4 presses and 5 clicks; the tap due at 0.35 presses in frame 6 (starts at 0.5).
        Assert.Equal(new[] { 3, 5, 7 }, clicks.Frames);
        Assert.True(runner.Finished);
        Assert.False(runner.Stopped);
    }

    [Fact]
    public void A_covered_button_is_not_clicked_and_the_run_stops_naming_the_cover()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var play = UiKit.Button("Play", canvas.transform, 400, 300);
        var clicks = Watch(play);
        var overlay = UiKit.Canvas("Overlay", order: 10);
        // Centred on 960, 540 at 1920 by 1080, the panel covers the whole reference area, and
        // canvas order 10 puts it above the button.
        UiKit.Panel("Loading", overlay.transform, 960, 540, 1920, 1080);
        // A starting text that is not null tells a callback that never came from one that came
        // with null.
        string? stopped = "not stopped";
        var runner = new ScriptRunner(e.Context, e.Host.ScriptedInput, Parse("0 click Play\n1 quit"));
        // Subscribed before Start, because an action due at 0 can already fail inside Start.
        runner.StopRequested += m => stopped = m;
        runner.Start();
        e.Step(5);
        Assert.Empty(clicks.Frames);
        Assert.True(runner.Stopped);
        Assert.Equal(runner.FailureMessage, stopped);
        Assert.Contains("line 1", stopped);
        Assert.Contains("'Loading' instead of 'Play'", stopped);
        // The run ended by failure, not by its quit line, and callers can tell the two apart.
        Assert.False(runner.QuitRequested);
        Assert.Contains(e.Errors, m => m.Contains("'Loading'"));
    }

    [Fact]
    public void A_tap_goes_to_whatever_is_on_top_without_stopping()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var under = Watch(UiKit.Button("Under", canvas.transform, 400, 300));
        // Made after the first button at the same spot on the same canvas, so it is drawn over it
        // and takes the pointer.
        var over = Watch(UiKit.Button("Over", canvas.transform, 400, 300));
        var runner = new ScriptRunner(e.Context, e.Host.ScriptedInput, Parse("0 tap 400 300")).Start();
        e.Step(3);
        Assert.Empty(under.Frames);
        Assert.Single(over.Frames);
        Assert.False(runner.Stopped);
    }

    [Theory]
    [InlineData("0 click Nothing", "no active object is named 'Nothing'")]
    [InlineData("0 click Hidden", "no active object is named 'Hidden'")]
    [InlineData("0 click Label", "'Label' catches no pointer")]
    public void A_click_on_what_cannot_take_it_stops_the_run(string script, string why)
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        // The inactive button must be reported as not found, just like a name that does not exist.
        UiKit.Button("Hidden", canvas.transform, 400, 300).gameObject.SetActive(false);
        // The label is found by name but has nothing that takes a pointer, so it fails with a
        // reason of its own.
        UiKit.Rect("Label", canvas.transform, 900, 300, 200, 50).gameObject.AddComponent<Text>().text = "hi";
        var runner = new ScriptRunner(e.Context, e.Host.ScriptedInput, Parse(script)).Start();
        e.Step(2);
        Assert.True(runner.Stopped);
        Assert.Contains(why, runner.FailureMessage);
    }

    [Fact]
    public void The_topmost_of_two_objects_with_the_same_name_is_clicked()
    {
        using var e = new TestEngine();
        var low = UiKit.Canvas("Low", 0);
        var high = UiKit.Canvas("High", 3);
        var a = Watch(UiKit.Button("OK", high.transform, 400, 300));
        // Made last but on the lower canvas, so canvas order, not age, has to decide which OK is
        // meant.
        var b = Watch(UiKit.Button("OK", low.transform, 1400, 300));
        new ScriptRunner(e.Context, e.Host.ScriptedInput, Parse("0 click OK")).Start();
        e.Step(3);
        Assert.Single(a.Frames);
        Assert.Empty(b.Frames);
    }

    [Fact]
    public void A_drag_moves_a_slider_and_keys_navigate()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var canvas = UiKit.Canvas();
        // A body 1000 wide around x = 960 spans 460 to 1460, exactly the path of the drag, so the
        // slider should end at 1.
        var body = UiKit.Panel("Volume", canvas.transform, 960, 300, 1000, 40);
        var slider = body.gameObject.AddComponent<Slider>();
        var menu = UiKit.Panel("Menu", canvas.transform, 960, 800, 600, 300);
        menu.gameObject.AddComponent<NavigationScope>();
        var first = UiKit.Button("First", menu.transform, 0, 0);
        var firstClicks = Watch(first);
        // The pointer is parked at 1800, 1000 before the keys start. The menu spans x 660 to 1260,
        // so a click on its button can only come from the keyboard.
        var runner = new ScriptRunner(e.Context, e.Host.ScriptedInput, Parse(
            "0 drag 460 300 1460 300 0.4\n" +
            "0.6 pointer 1800 1000\n" +
            "1 key DownArrow\n" +
            "1.2 key Return\n" +
            "1.4 hold Space 0.3\n" +
            "1.5 wheel 3\n" +
            "1.6 screenshot menu.png\n" +
            "2 quit")).Start();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // Six frames of 0.1 s start at 0 to 0.5, enough to finish the drag of 0.4 s.
        e.Step(6);
        Assert.Equal(1f, slider.value, 3);
        Assert.True(seen.Count >= 3);                      // it moved in steps along the way
        // Pairs each value with the next one: the slider must never run backwards during the drag.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second));
        e.Step(8);
        // Fourteen frames in, the last one started at about 1.3 s: Return at 1.2 has acted, while
        // Space at 1.4 has not yet been pressed.
        Assert.Single(firstClicks.Frames);
        e.Step(8);
        Assert.Contains(e.Context.Log.Lines, l => l.Message.Contains("screenshot refused") && l.Message.Contains("line 7"));
        Assert.True(runner.QuitRequested);
        Assert.True(runner.Stopped);
        // Quitting is a normal end, so Stopped is set but there is no failure message.
        Assert.Null(runner.FailureMessage);
    }
}

/// <summary>
/// Covers clicks on objects in the scene, which have no rectangle of their own and must be aimed at
/// through the camera.
/// </summary>
public class ScriptWorldClickTests
{
    private static List<ScriptAction> Parse(string text) => ScriptParser.Parse(text, "run.txt", ScriptRunner.IsKeyName);

    [Fact]
    public void A_click_on_a_scene_object_aims_through_the_main_camera_unless_the_interface_covers_it()
    {
        using var e = new TestEngine();
        var cam = new Skidline.Engine.Objects.GameObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Skidline.Engine.Rendering.Camera>();
        var target = new Skidline.Engine.Objects.GameObject("Crate");
        // Straight ahead of a camera left at the origin, so it projects to the middle of the
        // screen.
        target.transform.position = new Vector3(0, 0, 5);
        var runner = new ScriptRunner(e.Context, e.Host.ScriptedInput, Parse("0 click Crate")).Start();
        e.Step();
        Assert.False(runner.Stopped, runner.FailureMessage);
        var raw = e.Context.Input.Raw;
        Assert.True(raw.GetMouseButtonDown(0));
        // The raw position is in screen pixels, so the middle is 640, 360 here and not the 960,
        // 540 of the reference space.
        Assert.True(Vector2.Distance(new Vector2(640, 360), raw.pointerPosition) < 0.5f);

        var canvas = UiKit.Canvas();
        // Covers the middle of the screen, where the crate is seen, so the pointer would land on
        // the panel instead.
        UiKit.Panel("Pause Menu", canvas.transform, 960, 540, 600, 600);
        var second = new ScriptRunner(e.Context, e.Host.ScriptedInput, Parse("0 click Crate")).Start();
        // No frame is stepped in between: an action due at 0 is tried within Start itself.
        Assert.True(second.Stopped);
        Assert.Contains("'Pause Menu' instead of 'Crate'", second.FailureMessage);

        target.transform.position = new Vector3(0, 0, -5);   // behind the camera
        var third = new ScriptRunner(e.Context, e.Host.ScriptedInput, Parse("0 click Crate")).Start();
        // The panel still covers the middle, yet the message is about the camera, so being visible
        // is checked before being covered.
        Assert.Contains("no camera shows it", third.FailureMessage);
    }
}
