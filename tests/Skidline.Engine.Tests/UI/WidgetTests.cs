/*
 * Drives the interface widgets as a player would and checks what they hold, draw and report. Tests
 * that need a live scene create a TestEngine first, build a canvas and widgets through UiKit, then
 * send clicks, drags or key taps at canvas positions and read the widgets back. CallCounter
 * components and plain lists act as listeners, so a test can tell a change made by code from one
 * made by the player. The fill geometry tests call Image's static functions directly and need no
 * engine. Engines are disposed when their test ends.
 */
using System.Numerics;
using Skidline.Engine.Input;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Builds a 120 by 60 toggle whose 40-unit check panel is a child and serves as its graphic. A
    /// click at the same x and y lands on it.
    /// </summary>
    private static Toggle Toggle(string name, Transform parent, float x, float y, ToggleGroup? group = null)
    {
        var img = UiKit.Panel(name, parent, x, y, 120, 60);
        var t = img.gameObject.AddComponent<Toggle>();
        var check = UiKit.Panel(name + "Check", img.transform, 0, 0, 40, 40);
        t.graphic = check;
        t.group = group;
        return t;
    }

    [Fact]
    public void Toggle_notifies_only_the_players_changes()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var t = Toggle("Music", canvas.transform, 300, 300);
        var counter = t.gameObject.AddComponent<CallCounter>();
        // Flag receives the toggle's new value, while HitWith is bound with a fixed 7. Two clicks
        // therefore leave false, true in Bools and 7, 7 in Ints.
        t.onValueChanged.Bind(counter.Flag);
        t.onValueChanged.Bind(counter.HitWith, 7);

        t.isOn = true;
        t.SetIsOnWithoutNotify(false);
        t.isOn = true;
        // Three changes from code have reached no listener, yet the graphic has followed the last
        // of them and is showing.
        Assert.Empty(counter.Bools);
        Assert.True(t.graphic!.enabled);

        // The toggle is on at this point, so the first click turns it off and the second turns it
        // on again.
        UiKit.Click(e, 300, 300);
        Assert.False(t.isOn);
        Assert.False(t.graphic.enabled);
        UiKit.Click(e, 300, 300);
        Assert.Equal(new[] { false, true }, counter.Bools);
        Assert.Equal(new[] { 7, 7 }, counter.Ints);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var low = Toggle("Low", canvas.transform, 300, 300, group);
        var mid = Toggle("Mid", canvas.transform, 600, 300, group);
        var high = Toggle("High", canvas.transform, 900, 300, group);
        var log = new List<string>();
        foreach (var t in new[] { low, mid, high })
        {
            var name = t.name;
            // A bool joined to a string reads "True" or "False", which gives entries such as
            // "High=False". The shared list also records the order in which different toggles
            // report.
            t.onValueChanged.AddListener(v => log.Add(name + "=" + v));
        }

        // Code sets the saved choice: the others go off, nobody is told.
        low.isOn = true;
        high.isOn = true;
        Assert.Equal(new[] { false, false, true }, new[] { low.isOn, mid.isOn, high.isOn });
        Assert.Empty(log);

        // The player picks another: the one that was on goes off first, then the new one reports.
        UiKit.Click(e, 600, 300);
        Assert.Equal(new[] { false, true, false }, new[] { low.isOn, mid.isOn, high.isOn });
        Assert.Equal(new[] { "High=False", "Mid=True" }, log);

        // Clicking the one that is on leaves it on.
        UiKit.Click(e, 600, 300);
        Assert.True(mid.isOn);
        Assert.Equal(2, log.Count);

        // The same click that was refused above now succeeds, and the group is left with nothing
        // on.
        group.allowSwitchOff = true;
        UiKit.Click(e, 600, 300);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Slider_follows_a_press_and_a_drag()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        // Centred on 960 and 800 wide, the track runs from x 560 to 1360. A press at 760 is 200
        // units in, and 200 / 800 of the 0 to 100 range is 25.
        var body = UiKit.Panel("Slider", canvas.transform, 960, 540, 800, 40);
        var slider = body.gameObject.AddComponent<Slider>();
        var fillArea = new GameObject("Fill Area", body.transform).AddComponent<RectTransform>();
        fillArea.Stretch();
        var fill = new GameObject("Fill", fillArea.transform).AddComponent<RectTransform>();
        // The fill lies over the body, so it is taken out of pointer hits and cannot catch a press
        // meant for the slider.
        fill.gameObject.AddComponent<Image>().raycastTarget = false;
        fill.Stretch();
        var handleArea = new GameObject("Handle Area", body.transform).AddComponent<RectTransform>();
        // The handle area spans the whole body, so the handle's anchor runs from 0 to 1 over the
        // same 800 units as the pointer.
        handleArea.Stretch();
        var handle = new GameObject("Handle", handleArea.transform).AddComponent<RectTransform>();
        handle.sizeDelta = new Vector2(40, 60);
        handle.gameObject.AddComponent<Image>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0f;
        slider.maxValue = 100f;
        var values = new List<float>();
        // Listening starts only after the range is set, so the list holds nothing from the setup.
        slider.onValueChanged.AddListener(values.Add);

        UiKit.Press(e, 760, 540);           // a quarter along the 800-unit track
        Assert.Equal(25f, slider.value, 1);
        // The pointer also drops 20 units here, but only x counts: 600 / 800 gives 75. The next
        // move leaves the body altogether, and the drag still holds and clamps to the maximum.
        UiKit.MoveTo(e, 1160, 560);         // three quarters
        Assert.Equal(75f, slider.value, 1);
        UiKit.MoveTo(e, 2000, 560);         // past the end
        Assert.Equal(100f, slider.value);
        UiKit.Release(e);
        Assert.Equal(100f, values[^1]);
        Assert.Equal(new Vector2(1f, 1f), fill.anchorMax);
        Assert.Equal(1f, handle.anchorMin.X);

        slider.wholeNumbers = true;
        // 33.4 is rounded to 33 before it is placed, so the fill's right anchor is 33 / 100 and
        // not 0.334.
        slider.value = 33.4f;
        Assert.Equal(33f, slider.value);
        Assert.Equal(0.33f, fill.anchorMax.X, 3);
        // Counted after the assignment above, so the check concerns SetValueWithoutNotify alone,
        // whether or not that assignment reported.
        int before = values.Count;
        slider.SetValueWithoutNotify(10f);
        Assert.Equal(before, values.Count);
        Assert.Equal(10f, slider.value);
    }

    /// <summary>
    /// Values outside the range land on the nearer end. NaN needs a row of its own because it fails
    /// every ordered comparison, so a clamp built only from comparisons would let it through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.37f, 0.37f)]
    public void Fill_amount_stays_within_zero_and_one(float set, float expected)
    {
        using var e = new TestEngine();
        var image = UiKit.Panel("Bar", UiKit.Canvas().transform, 100, 100, 100, 20);
        image.fillAmount = set;
        Assert.Equal(expected, image.fillAmount);
    }

    /// <summary>
    /// Thirty-three steps of 0.03 reach about 0.99, and the thirty-fourth would give 1.02 but is
    /// clamped to 1. The loop ends only because the setter lets the amount reach 1; a ceiling just
    /// below it would spin for ever.
    /// </summary>
    [Fact]
    public void A_signal_icon_filling_in_steps_reaches_exactly_one()
    {
        using var e = new TestEngine();
        var image = UiKit.Panel("Wifi", UiKit.Canvas().transform, 100, 100, 100, 100);
        image.type = Image.Type.Filled;
        image.fillAmount = 0f;
        int frames = 0;
        while (image.fillAmount < 1f) { image.fillAmount += 0.03f; frames++; }
        Assert.Equal(34, frames);
        Assert.Equal(1f, image.fillAmount);
    }

    /// <summary>
    /// Origin 0 is the left or bottom edge and 1 the right or top. A quarter of 200 is 50 wide, so
    /// from the right it starts at 200 - 50 = 150.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 150f, 0f, 50f, 100f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 0f, 50f, 200f, 50f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 0f, 0f, 200f, 50f)]
    public void Filled_parts_grow_from_their_origin(Image.FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        // Local rectangles are y down: a vertical fill from the bottom keeps the lower half.
        var part = Image.FilledPart(new Rect(0, 0, 200, 100), method, origin, amount);
        Assert.Equal(new Rect(x, y, w, h), part);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle(float amount)
    {
        var r = new Rect(0, 0, 200, 200);
        var outline = Image.RadialOutline(r, 0, true, amount);
        // The area of the fan from the centre.
        float area = 0;
        // Point 0 is the centre and the others follow the rim. Each neighbouring pair forms a
        // triangle with the centre, whose area is half the cross product. The last point is not
        // joined back to the first, so a full turn has to end with its starting point repeated for
        // the sum to reach 40,000.
        for (int i = 1; i + 1 < outline.Length; i++)
        {
            var a = outline[i] - outline[0];
            var b = outline[i + 1] - outline[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        Assert.Equal(amount * 200 * 200, area, 0);
        // Starts at the bottom centre and turns clockwise on screen (towards the left edge first).
        Assert.True(Vector2.Distance(new Vector2(100, 200), outline[1]) < 1e-3f);
        Assert.True(outline[2].X < 100f);
    }

    /// <summary>
    /// The amounts tested above end at the middle of an edge, where angle and distance along the
    /// rim agree. At 0.8 they part: that share of the rim would end at (200, 140), 21.8 degrees
    /// below the right, while the angle gives 18.
    /// </summary>
    [Fact]
    public void A_radial_fill_follows_the_angle()
    {
        var outline = Image.RadialOutline(new Rect(0, 0, 200, 200), 0, true, 0.8f);
        // 0.8 of a turn from straight down, clockwise: 288 degrees on, 18 degrees below the right.
        var end = Vector2.Normalize(outline[^1] - outline[0]);
        Assert.True(Vector2.Distance(new Vector2(MathF.Cos(18f * MathF.PI / 180f), MathF.Sin(18f * MathF.PI / 180f)), end) < 1e-3f);
    }

    [Fact]
    public void A_copied_button_calls_the_copy()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        // The button's listeners point at parts of its own template. Copying has to redirect them
        // into the new tree, or a click on the copy would count on the template and hide it.
        var template = GameObject.CreateTemplate("Notice");
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(600, 400);
        var counter = template.AddComponent<CallCounter>();
        var ok = UiKit.Button("OK", template.transform, 0, 0);
        var okRect = ok.GetComponent<RectTransform>()!;
        // Anchored to the middle of the notice with no offset, the button sits at the notice's
        // centre. That is where the click at 960, 540 lands once the copy is under the canvas.
        okRect.anchorMin = okRect.anchorMax = new Vector2(0.5f, 0.5f);
        okRect.anchoredPosition = Vector2.Zero;
        ok.onClick.Bind(counter.Hit);
        ok.onClick.AddSetActive(template, false);

        var copy = Object.Instantiate(template, canvas.transform);
        var copyCounter = copy.GetComponent<CallCounter>()!;
        Assert.NotSame(counter, copyCounter);
        // Target 0 is the counter, because Bind(counter.Hit) was the first listener added.
        Assert.Same(copyCounter, copy.transform.Find("OK")!.GetComponent<Button>()!.onClick.GetPersistentTarget(0));

        UiKit.Click(e, 960, 540);
        Assert.Equal(1, copyCounter.Calls);
        Assert.Equal(0, counter.Calls);
        // The SetActive listener was redirected too: it hid the copy and left the template active.
        Assert.False(copy.activeSelf);
        Assert.True(template.activeSelf);
    }

    [Fact]
    public void Bindings_skip_missing_targets_and_report_unknown_operations()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var b = UiKit.Button("B", canvas.transform, 400, 300);
        var gone = new GameObject("Gone").AddComponent<CallCounter>();
        var here = new GameObject("Here").AddComponent<CallCounter>();
        // The order matters: the working listener comes last, so its single call proves that
        // neither the destroyed target nor the unknown name stopped the ones after it.
        b.onClick.Bind(gone.Hit);
        // Adding a name that does not exist raises nothing here. It shows up as a logged error
        // when the click tries to call it.
        b.onClick.AddPersistentListener(here, "NoSuchOperation");
        b.onClick.Bind(here.Hit);
        Object.DestroyImmediate(gone.gameObject);
        UiKit.Click(e, 400, 300);
        Assert.Equal(1, here.Calls);
        Assert.Contains(e.Errors, m => m.Contains("NoSuchOperation"));
        // A lambda belongs to no component in the scene, unlike the methods bound above, and Bind
        // rejects it at once instead of waiting for a click.
        Assert.Throws<ArgumentException>(() => b.onClick.Bind(() => { }));
    }

    [Fact]
    public void Navigation_keys_work_only_on_screens_that_take_them()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var panel = UiKit.Panel("Pause", canvas.transform, 960, 540, 600, 800);
        var resume = UiKit.Button("Resume", panel.transform, 0, 0);
        var restart = UiKit.Button("Restart", panel.transform, 0, 0);
        var home = UiKit.Button("Home", panel.transform, 0, 0);
        float y = 350;
        foreach (var b in new[] { resume, restart, home })
        {
            var r = b.GetComponent<RectTransform>()!;
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f);
            // The panel is 800 tall and centred on 540, so its top is at 140. Taking 140 from y
            // turns canvas heights 350, 500 and 650 into offsets of 210, 360 and 510 below that
            // edge.
            r.anchoredPosition = new Vector2(0, -(y - 140));
            y += 150;
        }
        var counter = panel.gameObject.AddComponent<CallCounter>();
        home.onClick.Bind(counter.Hit);
        var es = EventSystem.current!;
        // Next and Previous both fall to the Tab arm, and only the shift flag tells them apart.
        void Tap(UiNavKey k) => UiKit.Tap(e, k switch
        {
            UiNavKey.Up => KeyCode.UpArrow,
            UiNavKey.Down => KeyCode.DownArrow,
            UiNavKey.Submit => KeyCode.Return,
            _ => KeyCode.Tab,
        }, shift: k == UiNavKey.Previous);

        // The driving view: arrows steer the car, the interface ignores them.
        Tap(UiNavKey.Down);
        Assert.Null(es.currentSelectedGameObject);

        // A screen that takes keys focuses its first widget as it comes up, before any key.
        var scope = panel.gameObject.AddComponent<NavigationScope>();
        // Focus is given during a step, so one must run between adding the scope and reading the
        // selection.
        e.Step();
        Assert.Same(resume.gameObject, es.currentSelectedGameObject);
        Tap(UiNavKey.Down);
        Assert.Same(restart.gameObject, es.currentSelectedGameObject);
        Tap(UiNavKey.Down);
        Assert.Same(home.gameObject, es.currentSelectedGameObject);
        Tap(UiNavKey.Submit);
        Assert.Equal(1, counter.Calls);
        // Tab order wraps at both ends: Next from the last button goes to the first, and Previous
        // goes back to the last.
        Tap(UiNavKey.Next);
        Assert.Same(resume.gameObject, es.currentSelectedGameObject);
        Tap(UiNavKey.Previous);
        Assert.Same(home.gameObject, es.currentSelectedGameObject);
        Tap(UiNavKey.Up);
        Assert.Same(restart.gameObject, es.currentSelectedGameObject);

        // Turning the scope off stops the keys but does not clear the selection, which stays on
        // the button it had.
        scope.enabled = false;
        Tap(UiNavKey.Up);
        Assert.Same(restart.gameObject, es.currentSelectedGameObject);
    }

    [Fact]
    public void The_topmost_screen_takes_the_keys_and_focuses_its_first_choice_as_it_comes_up()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var menu = UiKit.Panel("Menu", canvas.transform, 960, 540, 1920, 1080);
        menu.gameObject.AddComponent<NavigationScope>();
        var play = UiKit.Button("Play", menu.transform, 960, 300);
        var dialog = UiKit.Panel("Dialog", canvas.transform, 960, 540, 800, 600);
        var dialogScope = dialog.gameObject.AddComponent<NavigationScope>();
        var yes = UiKit.Button("Yes", dialog.transform, 800, 700);
        var no = UiKit.Button("No", dialog.transform, 1120, 700);
        // The first choice is set to the button that comes second in Tab order, so the focus check
        // below can tell the two rules apart.
        dialogScope.firstSelected = no;
        // Hidden before the first step, so the menu is the only screen able to take the focus at
        // the start.
        dialog.gameObject.SetActive(false);
        var es = EventSystem.current!;
        e.Step();
        Assert.Same(play.gameObject, es.currentSelectedGameObject);

        // Later in the tree draws on top and takes the keys, whatever came up first.
        dialog.gameObject.SetActive(true);
        e.Step();
        Assert.Same(no.gameObject, es.currentSelectedGameObject);
        Assert.Same(dialogScope, es.activeScope);

        // The first choice hidden: the next of the alternates, then the first in Tab order.
        dialog.gameObject.SetActive(false);
        e.Step();
        Assert.Same(play.gameObject, es.currentSelectedGameObject);
        // Hidden while the dialog is down, so the choice is made afresh when it returns. With no
        // alternates set here, it falls to Yes, the first in Tab order.
        no.gameObject.SetActive(false);
        dialog.gameObject.SetActive(true);
        e.Step();
        Assert.Same(yes.gameObject, es.currentSelectedGameObject);

        // Moved off the window, a screen takes no keys.
        dialog.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(5000f, 0f);
        e.Step();
        Assert.Same(menu.gameObject.GetComponent<NavigationScope>(), es.activeScope);
        Assert.Same(play.gameObject, es.currentSelectedGameObject);

        // A focused widget that goes away hands the focus back to its screen's first choice.
        var more = UiKit.Button("More", menu.transform, 960, 500);
        UiKit.Tap(e, Skidline.Engine.Input.KeyCode.Tab);
        Assert.Same(more.gameObject, es.currentSelectedGameObject);
        more.gameObject.SetActive(false);
        e.Step();
        Assert.Same(play.gameObject, es.currentSelectedGameObject);
    }

    // A 40-unit label, 300 wide, on a canvas of its own.
    private static Text Label(string name, float height)
    {
        var rt = UiKit.Rect(name, UiKit.Canvas().transform, 400, 300, 300, height);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 40;
        return text;
    }

    [Fact]
    public void Text_measures_and_wraps_without_a_window()
    {
        using var e = new TestEngine();
        var text = Label("Label", 400);
        text.text = "car damaged 2.5%";
        // The preferred width is that of the text on one line, and takes no account of the label's
        // 300 units.
        float oneLine = text.preferredWidth;
        Assert.InRange(oneLine, 200f, 500f);
        Assert.Equal(UiFonts.MeasureWidth("car damaged 2.5%", 40, false), oneLine);
        Assert.True(UiFonts.MeasureWidth("WWW", 40, false) > UiFonts.MeasureWidth("iii", 40, false));

        var lines = text.GetLines(out _);
        Assert.True(lines.Count >= 2);
        Assert.All(lines, l => Assert.True(UiFonts.MeasureWidth(l, 40, false) <= 300f));
        // Joining the lines with spaces restores the text exactly, so wrapping drops only the
        // space at each break and loses no characters.
        Assert.Equal("car damaged 2.5%", string.Join(" ", lines));

        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(text.GetLines(out _));

        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = 200;
        text.text = "LEVEL COMPLETE";
        // The out value is the font size chosen by best fit. It must come below the maximum of
        // 200, since two such words cannot fit a 300 by 400 label at that size.
        text.GetLines(out float fitted);
        Assert.InRange(fitted, 10f, 200f);
        Assert.True(fitted < 200f);
        Assert.False(text.raycastTarget);
    }

    [Fact]
    public void A_counter_that_changes_every_frame_lays_out_without_allocating_and_a_long_text_still_wraps()
    {
        using var e = new TestEngine();
        var text = Label("Clock", 80);
        // A clock's hundredths, each from a shared table, as the HUD shows them.
        var table = Enumerable.Range(0, 100).Select(i => "." + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // A first pass lays out every string once, so the measured pass meets only strings already
        // seen and one-time work stays out of the count.
        foreach (var t in table) { text.text = t; text.GetLines(out _); }
        // Allocated before the count is read, or the array itself would show up in the total.
        var shown = new IReadOnlyList<string>[table.Length];
        // Counts this thread's allocations only, so other threads cannot disturb the exact zero
        // expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < table.Length; i++)
        {
            text.text = table[i];
            shown[i] = text.GetLines(out _);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(table[^1], Assert.Single(shown[^1]));

        text.text = "a line far too long for three hundred pixels";
        Assert.True(text.GetLines(out _).Count >= 2);
        // Both words are far narrower than the label, so the split can come only from the line
        // break.
        text.text = "two\nlines";
        Assert.Equal(new[] { "two", "lines" }, text.GetLines(out _));
    }
}
