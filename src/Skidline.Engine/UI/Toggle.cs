namespace Skidline.Engine.UI;

/// <summary>
/// An on/off switch. The player's click flips it and notifies <see cref="onValueChanged"/>; setting
/// <see cref="isOn"/> from code changes it silently (so a screen showing the saved choice plays no click and
/// writes nothing). In a <see cref="ToggleGroup"/> at most one toggle is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serializable]
    public sealed class ToggleEvent : UiEvent<bool> { }

    private bool on;
    private ToggleGroup? groupValue;

    public ToggleEvent onValueChanged { get; set; } = new();

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic { get; set; }

    /// <summary>The on state. Setting it from code does not notify the bindings.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, notify: false);
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.Unregister(this);
            groupValue = value;
            if (value is not null && isActiveAndEnabled)
            {
                value.Register(this);
                if (on) value.NotifyToggleOn(this, notify: false);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public override void OnEnable()
    {
        base.OnEnable();
        if (groupValue is not null)
        {
            groupValue.Register(this);
            if (on) groupValue.NotifyToggleOn(this, notify: false);
        }
        ShowGraphic();
    }

    public override void OnDisable()
    {
        groupValue?.Unregister(this);
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData) => PlayerToggle();

    public void OnSubmit() => PlayerToggle();

    private void PlayerToggle()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // A group that must keep one toggle on does not let the player switch its toggle off.
        if (on && groupValue is not null && !groupValue.allowSwitchOff) return;
        Set(!on, notify: true);
    }

    /// <summary>Changes the state; the player's changes notify, code's do not.</summary>
    internal void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        if (value && groupValue is not null && isActiveAndEnabled) groupValue.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && graphic.IsAlive()) graphic.enabled = on;
    }
}
