using System.Numerics;
using Skidline.Assets;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;
using Skidline.Engine.UI;

namespace Skidline.Scenes.Ui;

/// <summary>Background dressing shared by the menu screens: slanted road stripes and a dashed centre line.</summary>
public static class Decor
{
    /// <summary>A soft glow behind the middle and a slanted road low on the screen with its dashed line.</summary>
    public static RectTransform RoadStripes(Transform parent, string name)
    {
        var group = UiKit.Stretched(name, parent);
        var glow = UiKit.Place(UiKit.Node(name + "Glow", group.transform), UiKit.Center, new Vector2(0f, 120f), new Vector2(2200f, 820f));
        UiKit.Paint(glow, Alpha(UiPalette.PanelRaised, 0.22f), UiPalette.CircleShape(), catchesPointer: false);
        var road = UiKit.Place(UiKit.Node(name + "Road", group.transform), UiKit.Bottom, new Vector2(0f, 60f), new Vector2(2600f, 260f));
        UiKit.Paint(road, Alpha(UiPalette.Panel, 0.9f), catchesPointer: false);
        road.transform.localEulerAngles = new Vector3(0f, 0f, 4f);
        for (int i = 0; i < 9; i++)
        {
            var dash = UiKit.Place(UiKit.Node(name + "Dash" + i, road.transform), UiKit.Center, new Vector2(-1200f + i * 300f, 0f), new Vector2(150f, 16f));
            UiKit.Paint(dash, Alpha(UiPalette.Coin, 0.55f), Sprite.RoundedRect(8f), catchesPointer: false);
        }
        var edge = UiKit.Place(UiKit.Node(name + "Edge", road.transform), UiKit.Top, new Vector2(0f, -6f), new Vector2(2600f, 12f));
        UiKit.Paint(edge, Alpha(UiPalette.TextPrimary, 0.35f), catchesPointer: false);
        return group;
    }

    private static Color Alpha(Color c, float a) => new(c.r, c.g, c.b, a);
}
