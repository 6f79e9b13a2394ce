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
            if (!value && hasSelection && !focusWhenDisabled) EventSystem.current?.SetSelectedGameObject(null);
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

    // In automatic mode a set target overrides the search for its direction only.
    public Selectable? FindSelectableOnUp() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnUp :
        navigation.mode is Navigation.Mode.Vertical or Navigation.Mode.Automatic ? Override(navigation.selectOnUp) ?? FindSelectable(new Vector2(0, -1)) : null;

    public Selectable? FindSelectableOnDown() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnDown :
        navigation.mode is Navigation.Mode.Vertical or Navigation.Mode.Automatic ? Override(navigation.selectOnDown) ?? FindSelectable(new Vector2(0, 1)) : null;

    public Selectable? FindSelectableOnLeft() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnLeft :
        navigation.mode is Navigation.Mode.Horizontal or Navigation.Mode.Automatic ? Override(navigation.selectOnLeft) ?? FindSelectable(new Vector2(-1, 0)) : null;

    public Selectable? FindSelectableOnRight() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnRight :
        navigation.mode is Navigation.Mode.Horizontal or Navigation.Mode.Automatic ? Override(navigation.selectOnRight) ?? FindSelectable(new Vector2(1, 0)) : null;

    private static Selectable? Override(Selectable? s) =>
        s is not null && s.IsAlive() && s.isActiveAndEnabled && s.CanTakeFocus() ? s : null;

    /// <summary>
    /// True when the widget is still focused and submitted while greyed out, so a key press on it can say why it
    /// does nothing (as a pointer press on it does).
    /// </summary>
    public bool focusWhenDisabled { get; set; }

    /// <summary>The navigation keys can focus it: interactable (or focused while greyed out) and navigable.</summary>
    public bool CanTakeFocus() => (IsInteractable() || (focusWhenDisabled && CanvasGroup.AllowsInteraction(transform))) &&
        navigation.mode != Navigation.Mode.None;

    /// <summary>
    /// The nearest selectable in a window-pixel direction (y down), within the same navigation scope. A widget
    /// counts when it lies beyond this one in that direction; one that overlaps this one across the direction
    /// (in its beam) wins over one that does not unless that one is nearer by a whole row; then the nearest by
    /// distance along the direction (weighted) and across it.
    /// </summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        var es = EventSystem.current;
        if (es is null) return null;
        var scope = NavigationScope.For(this);
        var from = rectTransform.GetScreenRect();
        bool vertical = direction.Y != 0f;
        Selectable? best = null;
        Rect bestRect = default;
        foreach (var s in es.Selectables)
        {
            if (ReferenceEquals(s, this) || !s.isActiveAndEnabled || !s.CanTakeFocus()) continue;
            if (!ReferenceEquals(NavigationScope.For(s), scope)) continue;
            var r = s.rectTransform.GetScreenRect();
            if (!IsCandidate(from, r, direction)) continue;
            if (best is null || Beats(from, r, bestRect, direction, vertical)) { best = s; bestRect = r; }
        }
        return best;
    }

    // Edges along the direction: where this rectangle ends and where the other begins (positive beyond).
    private static float Near(Rect from, Rect r, Vector2 d) =>
        d.X > 0 ? r.x - from.xMax : d.X < 0 ? from.x - r.xMax : d.Y > 0 ? r.y - from.yMax : from.y - r.yMax;

    private static float Far(Rect from, Rect r, Vector2 d) =>
        d.X > 0 ? r.xMax - from.xMax : d.X < 0 ? from.x - r.x : d.Y > 0 ? r.yMax - from.yMax : from.y - r.y;

    // Beyond this one: its far edge lies further on, and it starts past this one's leading or trailing edge.
    private static bool IsCandidate(Rect from, Rect r, Vector2 d)
    {
        float lead = Vector2.Dot(r.center - from.center, d);
        return lead > 0.5f && Far(from, r, d) > 0.5f;
    }

    private static bool InBeam(Rect from, Rect r, bool vertical) =>
        vertical ? r.xMax > from.x && r.x < from.xMax : r.yMax > from.y && r.y < from.yMax;

    private static bool Beats(Rect from, Rect a, Rect b, Vector2 d, bool vertical)
    {
        bool aBeam = InBeam(from, a, vertical), bBeam = InBeam(from, b, vertical);
        if (aBeam != bBeam)
        {
            // Sideways a widget in the same row always wins; up and down, one in the beam wins unless the other
            // lies wholly nearer.
            var (beam, other) = aBeam ? (a, b) : (b, a);
            bool beamWins = !vertical || Math.Max(0f, Near(from, beam, d)) < Math.Max(0f, Far(from, other, d));
            if (beamWins) return aBeam;
        }
        float sa = Score(from, a, d, vertical), sb = Score(from, b, d, vertical);
        if (sa != sb) return sa < sb;
        // A tie (two buttons side by side): the one to the left, then the upper one.
        return a.center.X != b.center.X ? a.center.X < b.center.X : a.center.Y < b.center.Y;
    }

    private static float Score(Rect from, Rect r, Vector2 d, bool vertical)
    {
        float major = Math.Max(0f, Near(from, r, d));
        float minor = vertical ? r.center.X - from.center.X : r.center.Y - from.center.Y;
        return 13f * major * major + minor * minor;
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
