/*
 * Tests InternetCheck by overriding the app's reachability and stepping the engine. Watch loads a
 * menu scene holding the component, Reach switches the connection, and Notices counts the notices
 * on show. Reachability is set before Watch, so the component meets the intended state from its
 * first step.
 */
using Skidline.Engine.App;
using Skidline.Engine.Objects;
using Skidline.Menus;
using static Skidline.Tests.Menus.SettingsControllerKit;

namespace Skidline.Tests.Menus;

public class InternetCheckTests
{
    private static InternetCheck Watch(GameTestEngine e, bool on, bool withNotice = true)
    {
        // Filled in by the callback, which Load has to run before it returns.
        InternetCheck? check = null;
        Load(e, "MainMenu", () =>
        {
            GameObject? notice = null;
            if (withNotice)
            {
                notice = GameObject.CreateTemplate("NoInternetNotice");
                notice.AddComponent<Skidline.Engine.UI.Canvas>();
            }
            check = new GameObject("InternetCheck").AddComponent<InternetCheck>();
            check.isToCheckInternetConnection = on;
            check.noInternetDialog = notice;
        });
        return check!;
    }

    /// <summary>
    /// Matches the start of the name, so an instance with a suffix after the template's name still
    /// counts. The template itself is not found: the first test expects 0 while it exists.
    /// </summary>
    private static int Notices() =>
        Object.FindObjectsOfType<Skidline.Engine.UI.Canvas>().Count(c => c.gameObject.name.StartsWith("NoInternetNotice"));

    private static void Reach(GameTestEngine e, NetworkReachability r) => e.Context.App.ReachabilityOverride = r;

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void Going_offline_puts_up_one_notice_until_a_connection_returns(NetworkReachability back)
    {
        using var e = new GameTestEngine();
        Reach(e, NetworkReachability.ReachableViaLocalAreaNetwork);
        var check = Watch(e, on: true);
        e.Step(3);
        Assert.Equal(0, Notices());
        Reach(e, NetworkReachability.NotReachable);
        e.Step();
        Assert.True(check.isDialogShown);
        Assert.Equal(1, Notices());
        var shown = check.netCheckDialog;
        // Staying offline for many steps must neither add a second notice nor replace the first,
        // hence the check for the same object.
        e.Step(30);
        Assert.Equal(1, Notices());
        Assert.Same(shown, check.netCheckDialog);
        Reach(e, back);
        e.Step();
        Assert.False(check.isDialogShown);
        Assert.Equal(0, Notices());
        // The old notice must be destroyed, not just hidden or forgotten by the component.
        Assert.False(shown!.IsAlive());
    }

    [Fact]
    public void Watching_off_never_shows_the_notice()
    {
        using var e = new GameTestEngine();
        Reach(e, NetworkReachability.NotReachable);
        var check = Watch(e, on: false);
        e.Step(10);
        Assert.False(check.isDialogShown);
        Assert.Equal(0, Notices());
    }

    [Fact]
    public void The_notice_goes_with_its_scene_and_a_missing_template_is_skipped()
    {
        using var e = new GameTestEngine();
        Reach(e, NetworkReachability.NotReachable);
        var check = Watch(e, on: true);
        e.Step();
        Assert.Equal(1, Notices());
        Assert.Same(check, InternetCheck.Instance);
        // Loading the scene again must take the earlier notice away. The app is still offline, so
        // the zero below also shows that a null template puts up nothing and leaves isDialogShown
        // false.
        var bare = Watch(e, on: true, withNotice: false);
        e.Step(3);
        Assert.Equal(0, Notices());
        Assert.False(bare.isDialogShown);
    }
}
