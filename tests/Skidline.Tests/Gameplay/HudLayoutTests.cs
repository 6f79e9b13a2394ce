using Skidline.Core;
using Skidline.Engine.Objects;
using Skidline.Engine.Storage;
using Skidline.Engine.UI;
using Skidline.Options;
using Skidline.Platform;
using Skidline.Scenes;
using Skidline.Services;

namespace Skidline.Tests.Gameplay;

/// <summary>While driving, the ad banner at the top centre and the HUD's pieces keep clear of each other at the usual window sizes.</summary>
public class HudLayoutTests
{
    public static TheoryData<int, int, int, int> Windows()
    {
        var rows = new TheoryData<int, int, int, int>();
        // level (index), width, height, interface scale (%)
        foreach (int level in new[] { 0, 1 })   // level 1 is untimed (checkpoints, the run slot), level 2 timed
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768), (800, 600) }) rows.Add(level, w, h, 100);
            rows.Add(level, 1280, 720, 150);
            rows.Add(level, 1024, 768, 90);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Nothing_on_the_HUD_overlaps_the_ad_banner_or_another_HUD_piece(int level, int width, int height, int scale)
    {
        using var run = new GameplayRun(level: level, prefs: () => Prefs.SetInt(GameConstants.UnlockedLevels, 2));
        run.Engine.Context.Screen.Resize(width, height);
        var ads = run.Engine.Spawn<AdrovaAdsController>("Ads");
        run.Start();
        OptionsRuntime.Current.Change(o => o.InterfaceScale = scale);
        run.Click(GameplayScene.ObjectiveOkButton);
        ads.RequestBanner();
        run.RunFor(1.1f);
        var banner = AdMediation.Layer!.BannerObject!;
        Assert.True(banner.activeInHierarchy, "no banner on screen");

        // Every piece of the HUD, shown now or later in the run (the hurry banner, the countdown or the checkpoints).
        var hud = run.Find("HUD")!.transform;
        var pieces = new List<(string Name, Rect Rect)> { ("ad banner", banner.GetComponent<RectTransform>()!.GetScreenRect()) };
        for (int i = 0; i < hud.childCount; i++)
        {
            var piece = hud.GetChild(i).gameObject;
            if (piece.GetComponent<RectTransform>() is { } rt && piece.GetComponentInChildren<Graphic>(includeInactive: true) is not null)
                pieces.Add((piece.name, rt.GetScreenRect()));
        }
        Assert.Contains(pieces, p => p.Name == "Damage Bar");
        Assert.Contains(pieces, p => p.Name == "Damage Text");

        var overlaps = new List<string>();
        for (int a = 0; a < pieces.Count; a++)
        {
            var r = pieces[a].Rect;
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{pieces[a].Name} {r} is off the {width}x{height} window");
            for (int b = a + 1; b < pieces.Count; b++)
                if (Overlap(r, pieces[b].Rect)) overlaps.Add($"{pieces[a].Name} {r} and {pieces[b].Name} {pieces[b].Rect}");
        }
        Assert.True(overlaps.Count == 0, $"at {width}x{height}, {scale} %: " + string.Join("; ", overlaps));
    }

    // Touching edges are not an overlap.
    private static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;
}
