using Skidline.Engine.Objects;

namespace Skidline.Engine.UI;

/// <summary>
/// Marks a screen or dialog whose widgets the navigation keys reach. The topmost scope that is up (and on
/// the window) takes the keys; when it comes up it focuses its first choice, so one press of Enter works at once.
/// Widgets under a scope belong to the nearest one above them.
/// </summary>
public sealed class NavigationScope : Behaviour
{
    /// <summary>Focused when the scope comes up (and by a key when nothing in it is focused).</summary>
    public Selectable? firstSelected { get; set; }

    /// <summary>Tried in order after <see cref="firstSelected"/>, for screens whose primary widget changes.</summary>
    public List<Selectable> alternates { get; } = new();

    /// <summary>False leaves Space to the screen's own use; Enter and the pad still press.</summary>
    public bool spacePresses { get; set; } = true;

    /// <summary>
    /// The screen's close or back buttons: the back key presses the first of them that is shown and can be
    /// pressed, and goes no further that frame. With none, the back key is left to the scene.
    /// </summary>
    public List<Selectable> backButtons { get; } = new();

    [NonSerialized] internal long EnableSequence;

    // The widget focused when a screen on top took the keys: it gets the focus back when that screen goes.
    [NonSerialized] internal Selectable? coveredFocus;

    public override void OnEnable() => EventSystem.For(EngineContext.Current).AddScope(this);

    public override void OnDisable()
    {
        coveredFocus = null;
        EngineContext.CurrentOrNull?.GetSystem<EventSystem>()?.RemoveScope(this);
    }

    /// <summary>The back button the back key presses now, or null.</summary>
    internal Selectable? BackButton()
    {
        foreach (var b in backButtons)
            if (b is not null && b.IsAlive() && b.isActiveAndEnabled && b.IsInteractable()) return b;
        return null;
    }

    /// <summary>The widget the scope focuses first: its first choice that can take the focus, else null.</summary>
    internal Selectable? FirstChoice()
    {
        if (CanFocus(firstSelected)) return firstSelected;
        foreach (var s in alternates)
            if (CanFocus(s)) return s;
        return null;
    }

    internal bool CanFocus(Selectable? s) =>
        s is not null && s.IsAlive() && s.isActiveAndEnabled && s.CanTakeFocus() && ReferenceEquals(For(s), this);

    /// <summary>The nearest enabled scope at or above a selectable, or null.</summary>
    internal static NavigationScope? For(Component c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<NavigationScope>();
            if (s is not null && s.isActiveAndEnabled) return s;
        }
        return null;
    }
}
