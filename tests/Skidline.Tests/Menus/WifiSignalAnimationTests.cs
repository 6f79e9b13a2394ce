/*
 * Checks the signal icon that fills step by step, empties when full, rests and begins again. Icon
 * builds it in a menu scene, and Fills steps the engine and records the fill after each frame, so
 * the tests can reason by frame index. The animation starts when the icon is shown and stops when
 * it is hidden; each start logs one "Started" line, which is how restarts are counted.
 */
using Skidline.Assets;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.UI;
using Skidline.Menus;
using static Skidline.Tests.Menus.SettingsControllerKit;

namespace Skidline.Tests.Menus;

public class WifiSignalAnimationTests
{
    /// <summary>
    /// By the time this returns the animation has started and logged its line, but the fill is
    /// still 0 because no frame has run.
    /// </summary>
    private static WifiSignalAnimation Icon(GameTestEngine e, float fillSpeed = 0.03f)
    {
        WifiSignalAnimation? anim = null;
        Load(e, "MainMenu", () =>
        {
            var canvas = Canvas();
            var go = new GameObject("Signal", canvas.transform);
            var img = go.AddComponent<Image>();
            img.sprite = UiIcons.Get(UiIcon.Signal);
            img.type = Image.Type.Filled;
            img.fillMethod = Image.FillMethod.Vertical;
            anim = go.AddComponent<WifiSignalAnimation>();
            anim.wifiSprite = img;
            anim.fillSpeed = fillSpeed;
        });
        return anim!;
    }

    /// <summary>
    /// Entry i holds the fill after i + 1 frames, so index 0 is already one step up.
    /// </summary>
    private static List<float> Fills(GameTestEngine e, WifiSignalAnimation a, int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            e.Step();
            seen.Add(a.wifiSprite!.fillAmount);
        }
        return seen;
    }

    [Fact]
    public void Defaults_fill_in_34_frames_then_rest_half_a_second()
    {
        using var e = new GameTestEngine();
        var log = e.LogCount;
        var a = Icon(e);
        Assert.Equal(0.03f, a.fillSpeed);
        Assert.Equal(0.5f, a.wait);
        Assert.Equal(new[] { "Started" }, e.LogSince(log));
        Assert.Equal(0f, a.wifiSprite!.fillAmount);
        // 33 rising frames, one that empties, 30 of rest, and two more to see the next fill begin.
        var fills = Fills(e, a, 33 + 1 + 30 + 2);
        // The last of these is 33 × 0.03 = 0.99, just short of full; one more step would give
        // 1.02.
        for (int i = 0; i < 33; i++) Assert.Equal(0.03f * (i + 1), fills[i], 4);
        Assert.Equal(0f, fills[33]); // the 34th step reaches 1 and empties
        // Half a second (30 frames at 60 a second) of rest, then it fills again.
        Assert.All(fills.Skip(33).Take(30), f => Assert.Equal(0f, f));
        // Exactly one step, not two, so the rest ended neither a frame early nor late.
        Assert.Equal(0.03f, fills[64], 4);
    }

    [Fact]
    public void The_rest_is_real_time_whatever_the_time_scale()
    {
        using var e = new GameTestEngine();
        var a = Icon(e);
        // At this scale a rest of half a second in game time would last 50 real seconds, or 3000
        // frames, and index 64 below would still be empty.
        Time.timeScale = 0.01f;
        var fills = Fills(e, a, 34 + 30 + 1);
        Assert.Equal(0f, fills[33]);
        Assert.Equal(0.03f, fills[64], 4);
    }

    [Fact]
    public void Fill_speed_zero_stays_empty_and_waits_between_frames()
    {
        using var e = new GameTestEngine();
        var a = Icon(e, fillSpeed: 0f);
        // With no progress the fill cannot reach 1. That these steps return at all shows the loop
        // gives up control each frame instead of spinning until full.
        var fills = Fills(e, a, 120);
        Assert.All(fills, f => Assert.Equal(0f, f));
    }

    [Fact]
    public void Hiding_stops_it_and_showing_starts_again_from_empty()
    {
        using var e = new GameTestEngine();
        var a = Icon(e);
        e.Step(10);
        Assert.Equal(0.3f, a.wifiSprite!.fillAmount, 4);
        // Taken after the first start, so only a line from the second start can appear below.
        var log = e.LogCount;
        a.gameObject.SetActive(false);
        Assert.False(a.isPlayAnimation);
        e.Step(5);
        a.gameObject.SetActive(true);
        // Empty as soon as it is shown, before any frame runs; the 0.3 from earlier is not carried
        // over.
        Assert.Equal(0f, a.wifiSprite.fillAmount);
        Assert.Equal(new[] { "Started" }, e.LogSince(log));
        e.Step(2);
        // Two frames, two steps. If the animation from before the hiding still ran beside the new
        // one, the fill would rise faster.
        Assert.Equal(0.06f, a.wifiSprite.fillAmount, 4);
    }
}
