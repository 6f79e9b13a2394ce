/*
 * Checks which widget the pointer reaches and what a press, move or release does to it. Points are
 * given in the 1920 × 1080 reference and turned into window pixels by UiKit, whose pointer helpers
 * step a frame after each action so that the event system sees it. Clicks are counted by a
 * CallCounter bound to the button. The last test asks the event system for hits directly and steps
 * no frames.
 */
using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;

namespace Skidline.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The counter sits on the button's own object and its Hit is bound to onClick, so Calls goes
    /// up by one for each click the button accepts.
    /// </summary>
    private static (Button Button, CallCounter Counter) Bound(string name, Transform parent, float x, float y)
    {
        var b = UiKit.Button(name, parent, x, y);
        var counter = b.gameObject.AddComponent<CallCounter>();
        b.onClick.Bind(counter.Hit);
        return (b, counter);
    }

    [Fact]
    public void A_click_goes_to_the_topmost_target_only()
    {
        using var e = new TestEngine();
        var low = UiKit.Canvas("Low", order: 0);
        var (under, underCount) = Bound("Under", low.transform, 400, 300);
        // Same parent and same place as the first button, so only the later position among the
        // siblings puts it on top.
        var (over, overCount) = Bound("Over", low.transform, 400, 300);
        UiKit.Click(e, 400, 300);
        Assert.Equal((0, 1), (underCount.Calls, overCount.Calls));

        // A canvas of higher order covers everything below it, whatever the hierarchy order.
        var high = UiKit.Canvas("High", order: 5);
        // A plain image with no button: it covers both 200 × 80 buttons and takes the click
        // without passing it on, so the counts stay the same.
        UiKit.Panel("Cover", high.transform, 400, 300, 300, 300);
        UiKit.Click(e, 400, 300);
        Assert.Equal((0, 1), (underCount.Calls, overCount.Calls));

        // Letting the pointer through the cover (a group that blocks nothing) reaches the button again.
        high.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The group sits on the canvas object, so it also applies to the cover below it. Only the
        // upper button counts again, as the order within the lower canvas still holds.
        UiKit.Click(e, 400, 300);
        Assert.Equal((0, 2), (underCount.Calls, overCount.Calls));
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void A_non_interactable_button_takes_no_click_and_still_covers()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var (below, belowCount) = Bound("Below", canvas.transform, 800, 500);
        var (locked, lockedCount) = Bound("Locked", canvas.transform, 800, 500);
        locked.interactable = false;
        UiKit.Click(e, 800, 500);
        // Zero for both: the locked button is still the one hit, and the click does not fall
        // through to the button under it.
        Assert.Equal((0, 0), (belowCount.Calls, lockedCount.Calls));
        Assert.Equal(Selectable.SelectionState.Disabled, locked.currentSelectionState);
        locked.interactable = true;
        UiKit.Click(e, 800, 500);
        Assert.Equal(1, lockedCount.Calls);
    }

    [Theory]
    // Pressed on the button, released elsewhere: no click.
    [InlineData(1000f, 900f, false, 0)]
    // Pressed, moved off and back on, released over it: a click.
    [InlineData(1000f, 900f, true, 1)]
    // Pressed and released on the button after a small slip: a click.
    [InlineData(410f, 305f, false, 1)]
    public void Release_decides_the_click(float awayX, float awayY, bool comeBack, int clicks)
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var (button, counter) = Bound("Button", canvas.transform, 400, 300);
        // Holds the button down; it spans x 300 to 500 and y 260 to 340, so (410, 305) is still on
        // it and (1000, 900) is far outside.
        UiKit.Press(e, 400, 300);
        Assert.True(button.isPressed);
        UiKit.MoveTo(e, awayX, awayY);
        if (comeBack) UiKit.MoveTo(e, 400, 300);
        UiKit.Release(e);
        Assert.Equal(clicks, counter.Calls);
    }

    [Fact]
    public void A_press_selects_a_selectable_and_a_press_on_nothing_clears_it()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var (button, _) = Bound("Button", canvas.transform, 400, 300);
        // Can be hit but not selected. It spans x 1200 to 1600 and y 300 to 700, which leaves
        // (1800, 1000) with nothing under it.
        var backdrop = UiKit.Panel("Backdrop", canvas.transform, 1400, 500, 400, 400);
        var es = EventSystem.current!;
        Assert.Null(es.currentSelectedGameObject);
        UiKit.Click(e, 400, 300);
        Assert.Same(button.gameObject, es.currentSelectedGameObject);
        // The selection stays after release and while the pointer is elsewhere, until the next press.
        UiKit.MoveTo(e, 1800, 1000);
        Assert.Same(button.gameObject, es.currentSelectedGameObject);
        // Pressing something that cannot be selected clears the selection just as pressing empty
        // space does.
        UiKit.Click(e, 1400, 500);
        Assert.Null(es.currentSelectedGameObject);
        UiKit.Click(e, 400, 300);
        UiKit.Click(e, 1800, 1000);
        Assert.Null(es.currentSelectedGameObject);
        // The pointer is still at (1800, 1000) from the last click.
        Assert.False(es.IsPointerOverGameObject());
        UiKit.MoveTo(e, 1400, 500);
        Assert.True(es.IsPointerOverGameObject());
        // Moving alone updates the hit object; no press is needed.
        Assert.Same(backdrop.gameObject, es.pointerEventData.pointerCurrentRaycast);
    }

    [Fact]
    public void Hover_and_press_tint_the_button()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var (button, _) = Bound("Button", canvas.transform, 400, 300);
        var image = (Image)button.targetGraphic!;
        var cb = button.colors;
        // With no fade the tint reaches its target in the same frame, so each state can be checked
        // after a single step.
        cb.fadeDuration = 0f;
        button.colors = cb;
        Assert.Equal(cb.normalColor, image.tint);
        UiKit.MoveTo(e, 400, 300);
        Assert.Equal(Selectable.SelectionState.Highlighted, button.currentSelectionState);
        Assert.Equal(cb.highlightedColor, image.tint);
        UiKit.Press(e, 400, 300);
        Assert.Equal(cb.pressedColor, image.tint);
        UiKit.MoveTo(e, 1500, 900);
        // Still held, but no longer under the pointer, so it does not count as pressed. It shows
        // as selected because the press selected it.
        Assert.Equal(Selectable.SelectionState.Selected, button.currentSelectionState);
        UiKit.Release(e);
    }

    [Fact]
    public void Hidden_widgets_take_no_pointer()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var (below, belowCount) = Bound("Below", canvas.transform, 400, 300);
        var dialog = UiKit.Panel("Dialog", canvas.transform, 400, 300, 600, 600);
        dialog.gameObject.SetActive(false);
        UiKit.Click(e, 400, 300);
        Assert.Equal(1, belowCount.Calls);
        // The dialog spans x 100 to 700 and y 0 to 600, so once active it takes the click and the
        // count stays at 1.
        dialog.gameObject.SetActive(true);
        UiKit.Click(e, 400, 300);
        Assert.Equal(1, belowCount.Calls);
    }

    [Fact]
    public void Rotated_and_scaled_rectangles_are_hit_where_they_are_drawn()
    {
        using var e = new TestEngine();
        var canvas = UiKit.Canvas();
        var bar = UiKit.Panel("Bar", canvas.transform, 960, 540, 400, 40);
        // The bar spans x 760 to 1160 and y 520 to 560, so the point is near its right end.
        Assert.Same(bar, EventSystem.current!.Raycast(UiKit.Px(1100, 540)));
        // A quarter turn makes it span x 940 to 980 and y 340 to 740: the old point misses and
        // (960, 700) hits.
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);
        Assert.Null(EventSystem.current!.Raycast(UiKit.Px(1100, 540)));
        Assert.Same(bar, EventSystem.current!.Raycast(UiKit.Px(960, 700)));
        // Half the size leaves y 440 to 640, so 700 now lies beyond the end.
        bar.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Null(EventSystem.current!.Raycast(UiKit.Px(960, 700)));
    }
}
