using System.Numerics;
using Skidline.Engine.Objects;
using Skidline.Engine.Rendering;

namespace Skidline.Engine.UI;

/// <summary>The tints of a selectable's target graphic in each state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>Multiplier on the tint.</summary>
    public float colorMultiplier;
    /// <summary>Seconds (real time) a change of tint takes.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.92f, 0.92f, 0.92f, 1f),
        pressedColor = new Color(0.76f, 0.76f, 0.76f, 1f),
        selectedColor = new Color(0.92f, 0.92f, 0.92f, 1f),
        disabledColor = new Color(0.75f, 0.75f, 0.75f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>How navigation keys move away from a selectable.</summary>
[Serializable]
public struct Navigation
{
    public enum Mode { None, Horizontal, Vertical, Automatic, Explicit }

    public Mode mode;
    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;

    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}

/// <summary>
/// Base of the widgets the player operates (buttons, toggles, sliders): interactable or not, tinted by state
/// (normal, highlighted under the pointer, pressed, selected, disabled), selected by a press, and reachable by
/// navigation keys on screens that take them.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition { None, ColorTint }

    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool interactableFlag = true;

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic that takes the state's tint (usually the widget's background image).</summary>
    public Graphic? targetGraphic { get; set; }

    public Navigation navigation { get; set; } = Navigation.defaultNavigation;

    /// <summary>Drawing scale of the target graphic while pressed (1 for none): press feedback that moves no layout.</summary>
    public float pressedScale { get; set; } = 1f;

    [NonSerialized] private bool pointerInside;
    [NonSerialized] private bool pointerDown;
    [NonSerialized] private bool hasSelection;
    [NonSerialized] private SelectionState? shown;

    /// <summary>False greys the widget out and makes it ignore the player.</summary>
    public bool interactable
    {
        get => interactableFlag;
        set
        {
            if (interactableFlag == value) return;
            interactableFlag = value;
            if (!value && hasSelection) EventSystem.current?.SetSelectedGameObject(null);
            Refresh(instant: false);
        }
    }

    /// <summary>Interactable, and no enclosing canvas group forbids it.</summary>
    public bool IsInteractable() => interactableFlag && CanvasGroup.AllowsInteraction(transform);

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (pointerInside) return SelectionState.Highlighted;
            if (hasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>True while the pointer is pressed on this widget and still over it.</summary>
    public bool isPressed => pointerDown && pointerInside && IsInteractable();

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    public override void OnEnable()
    {
        EventSystem.For(EngineContext.Current).AddSelectable(this);
        shown = null;
        Refresh(instant: true);
    }

    public override void OnDisable()
    {
        EngineContext.CurrentOrNull?.GetSystem<EventSystem>()?.RemoveSelectable(this);
        pointerInside = pointerDown = false;
        if (targetGraphic is not null && targetGraphic.IsAlive())
        {
            targetGraphic.CrossFadeColor(Color.white, 0f);
            targetGraphic.visualScale = 1f;
        }
        shown = null;
    }

    /// <summary>Makes this the event system's current selection.</summary>
    public void Select() => EventSystem.For(EngineContext.Current).SetSelectedGameObject(gameObject);

    public virtual void OnPointerEnter(PointerEventData eventData) { pointerInside = true; Refresh(false); }

    public virtual void OnPointerExit(PointerEventData eventData) { pointerInside = false; Refresh(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable() && navigation.mode != Navigation.Mode.None) Select();
        pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData) { pointerDown = false; Refresh(false); }

    public virtual void OnSelect() { hasSelection = true; Refresh(false); }

    public virtual void OnDeselect() { hasSelection = false; Refresh(false); }

    public virtual void OnMove(MoveDirection direction)
    {
        var next = direction switch
        {
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            _ => null,
        };
        if (next is not null) next.Select();
    }

    public Selectable? FindSelectableOnUp() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnUp :
        navigation.mode is Navigation.Mode.Vertical or Navigation.Mode.Automatic ? FindSelectable(new Vector2(0, -1)) : null;

    public Selectable? FindSelectableOnDown() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnDown :
        navigation.mode is Navigation.Mode.Vertical or Navigation.Mode.Automatic ? FindSelectable(new Vector2(0, 1)) : null;

    public Selectable? FindSelectableOnLeft() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnLeft :
        navigation.mode is Navigation.Mode.Horizontal or Navigation.Mode.Automatic ? FindSelectable(new Vector2(-1, 0)) : null;

    public Selectable? FindSelectableOnRight() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnRight :
        navigation.mode is Navigation.Mode.Horizontal or Navigation.Mode.Automatic ? FindSelectable(new Vector2(1, 0)) : null;

    /// <summary>The nearest selectable in a window-pixel direction (y down), within the same navigation scope.</summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        var es = EventSystem.current;
        if (es is null) return null;
        var scope = NavigationScope.For(this);
        var from = rectTransform.GetScreenRect();
        var origin = from.center + direction * new Vector2(from.width, from.height) * 0.5f;
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var s in es.Selectables)
        {
            if (ReferenceEquals(s, this) || !s.IsInteractable() || s.navigation.mode == Navigation.Mode.None) continue;
            if (!ReferenceEquals(NavigationScope.For(s), scope)) continue;
            var v = s.rectTransform.GetScreenRect().center - origin;
            float dot = Vector2.Dot(direction, v);
            if (dot <= 0) continue;
            float score = dot / v.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void Refresh(bool instant)
    {
        if (destroyed || !isActiveAndEnabled) return;
        var state = currentSelectionState;
        if (shown == state && !instant) return;
        shown = state;
        var g = targetGraphic;
        if (g is null || !g.IsAlive()) return;
        g.visualScale = state == SelectionState.Pressed ? pressedScale : 1f;
        if (transition != Transition.ColorTint) return;
        var cb = colors;
        var tint = state switch
        {
            SelectionState.Highlighted => cb.highlightedColor,
            SelectionState.Pressed => cb.pressedColor,
            SelectionState.Selected => cb.selectedColor,
            SelectionState.Disabled => cb.disabledColor,
            _ => cb.normalColor,
        } * cb.colorMultiplier;
        g.CrossFadeColor(tint, instant ? 0f : cb.fadeDuration);
    }
}
