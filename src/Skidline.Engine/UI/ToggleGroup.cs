using Skidline.Engine.Objects;

namespace Skidline.Engine.UI;

/// <summary>Keeps at most one of its toggles on: turning one on turns the others off.</summary>
public sealed class ToggleGroup : Behaviour
{
    [NonSerialized] private readonly List<Toggle> toggles = new();

    /// <summary>True lets the player switch the last toggle off, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle t, bool notify)
    {
        foreach (var o in toggles.ToArray())
            if (!ReferenceEquals(o, t) && o.isOn) o.Set(false, notify);
    }

    /// <summary>True when any toggle of the group is on.</summary>
    public bool AnyTogglesOn()
    {
        foreach (var o in toggles)
            if (o.isOn) return true;
        return false;
    }

    /// <summary>The toggles of the group that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn).ToArray();

    /// <summary>Switches every toggle off, notifying their bindings when <paramref name="sendCallback"/> is true.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var o in toggles.ToArray()) o.Set(false, sendCallback);
    }
}
