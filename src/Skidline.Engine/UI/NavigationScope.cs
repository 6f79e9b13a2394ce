using Skidline.Engine.Objects;

namespace Skidline.Engine.UI;

/// <summary>
/// Marks a screen (a canvas or a panel) whose selectables take keyboard and gamepad navigation: arrows or d-pad
/// move the selection, Tab and Shift+Tab cycle it, Enter or A presses it. Only the topmost active scope takes
/// the keys, and screens without one (the driving view, where the arrows steer) never do.
/// </summary>
public sealed class NavigationScope : Behaviour
{
    /// <summary>Selected by the first navigation key when nothing in the scope is selected.</summary>
    public Selectable? firstSelected { get; set; }

    [NonSerialized] internal long EnableSequence;

    public override void OnEnable() => EventSystem.For(EngineContext.Current).AddScope(this);

    public override void OnDisable() => EngineContext.CurrentOrNull?.GetSystem<EventSystem>()?.RemoveScope(this);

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
