using System.Numerics;
using Skidline.Engine.Loop;
using Skidline.Engine.Objects;
using Skidline.Engine.Scenes;

namespace Skidline.Engine.UI;

/// <summary>
/// Routes the pointer and navigation keys to interface objects, once per frame after the input snapshot and
/// before any Update (so the current selection is up to date when game code asks). The pointer goes to the
/// topmost raycast-target graphic of the topmost canvas: enter and exit as it moves, down and up, a click when a
/// press is released over the object that took it, drags and the wheel. A press on a selectable selects it; a
/// press on anything else clears the selection. One per engine, made when the first canvas wakes.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    private readonly EngineContext context;
    private readonly List<Canvas> canvases = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<NavigationScope> scopes = new();
    private long sequence;
    private GameObject? selected;
    private readonly PointerEventData pointerData = new();
    private UiPointerState pointerState;
    private bool hasPointer;

    private EventSystem(EngineContext context)
    {
        this.context = context;
        input = new EngineUiInput(context);
    }

    /// <summary>The current engine's event system, or null before any interface exists.</summary>
    public static EventSystem? current => EngineContext.CurrentOrNull?.GetSystem<EventSystem>();

    /// <summary>The engine's event system, made (with the interface drawing) on first use.</summary>
    public static EventSystem For(EngineContext context)
    {
        var es = context.GetSystem<EventSystem>();
        if (es is not null) return es;
        es = context.AddSystem(new EventSystem(context));
        context.AddSystem(new UiDrawSystem(context, es));
        return es;
    }

    /// <summary>Where the pointer and navigation keys come from (the engine's input unless replaced).</summary>
    public IUiInputSource input { get; set; }

    /// <summary>Pixels the pointer must move after a press before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>The selected interface object (set by a press on a selectable, cleared by a press on nothing).</summary>
    public GameObject? currentSelectedGameObject => selected is not null && selected.IsAlive() ? selected : null;

    /// <summary>The pointer of this frame.</summary>
    public UiPointerState pointer => pointerState;

    /// <summary>The pointer's event data (what is under it, what it pressed, whether it drags).</summary>
    public PointerEventData pointerEventData => pointerData;

    /// <summary>True when the pointer is over an interface object that catches it.</summary>
    public bool IsPointerOverGameObject() => pointerData.pointerCurrentRaycast is not null;

    internal IReadOnlyList<Selectable> Selectables => selectables;

    // ---------- registration ----------

    internal void AddCanvas(Canvas c)
    {
        c.EnableSequence = ++sequence;
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddSelectable(Selectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s) => selectables.Remove(s);

    internal void AddScope(NavigationScope s)
    {
        s.EnableSequence = ++sequence;
        if (!scopes.Contains(s)) scopes.Add(s);
    }

    internal void RemoveScope(NavigationScope s) => scopes.Remove(s);

    public void SceneUnloading(Scene scene)
    {
        // What the pointer held belongs to the scene going away.
        pointerData.pointerPress = pointerData.rawPointerPress = pointerData.pointerDrag = null;
        pointerData.pointerEnter = pointerData.pointerCurrentRaycast = null;
        pointerData.dragging = false;
    }

    // ---------- selection ----------

    /// <summary>Selects an object (null clears): the old selection hears OnDeselect, the new one OnSelect.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        var old = currentSelectedGameObject;
        if (ReferenceEquals(old, go)) return;
        selected = go;
        if (old is not null) Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (go is not null && ReferenceEquals(selected, go)) Execute<ISelectHandler>(go, h => h.OnSelect());
    }

    // ---------- drawing order and hits ----------

    /// <summary>Root and separately sorted canvases, bottom to top.</summary>
    /// <remarks>The list is reused by the next call: read it, don't keep it.</remarks>
    internal List<Canvas> SortedCanvases()
    {
        var list = sortedCanvases;
        list.Clear();
        foreach (var c in canvases)
            if (c.IsAlive() && c.isActiveAndEnabled && (c.isRootCanvas || c.overrideSorting)) list.Add(c);
        list.Sort(CanvasOrder);
        return list;
    }

    private static readonly Comparison<Canvas> CanvasOrder = (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.EnableSequence.CompareTo(b.EnableSequence);

    // Reused every frame so routing and drawing allocate nothing.
    private readonly List<Canvas> sortedCanvases = new();
    private readonly List<Graphic> drawList = new();

    /// <summary>Every graphic that draws, bottom to top.</summary>
    /// <remarks>The list is reused by the next call: read it, don't keep it.</remarks>
    internal List<Graphic> DrawList()
    {
        var list = drawList;
        list.Clear();
        var sorted = SortedCanvases();
        for (int i = 0; i < sorted.Count; i++) Collect(sorted[i].transform, list, sorted[i]);
        return list;
    }

    private static void Collect(Transform t, List<Graphic> into, Canvas owner)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var nested = go.GetComponent<Canvas>();
        if (nested is not null && !ReferenceEquals(nested, owner) && nested.overrideSorting && nested.isActiveAndEnabled) return;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && !g.destroyed && g.isActiveAndEnabled) into.Add(g);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into, owner);
    }

    /// <summary>The graphics under a window pixel that catch the pointer, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 windowPixel)
    {
        var hits = new List<Graphic>();
        var list = DrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.raycastTarget || !CanvasGroup.AllowsRaycasts(g.transform)) continue;
            if (g.Raycast(windowPixel) && RectMask.Allows(g.transform, windowPixel)) hits.Add(g);
        }
        return hits;
    }

    /// <summary>The topmost graphic under a window pixel that catches the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 windowPixel)
    {
        var list = DrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.raycastTarget || !CanvasGroup.AllowsRaycasts(g.transform)) continue;
            if (g.Raycast(windowPixel) && RectMask.Allows(g.transform, windowPixel)) return g;
        }
        return null;
    }

    /// <summary>The object from <paramref name="go"/> up through its parents that handles <typeparamref name="T"/>, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.IsAlive()) return false;
        foreach (var c in go.GetComponents<T>())
            if (c is not Behaviour b || b.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls the handlers of <typeparamref name="T"/> on one object; a fault is logged and the others still run.</summary>
    private void Execute<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
    {
        if (go is null || !go.IsAlive()) return;
        foreach (var h in go.GetComponents<T>())
        {
            if (h is Behaviour b && !b.isActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e)
            {
                if (h is Component c) context.Objects.ReportFault(c, typeof(T).Name, e);
                else context.Log.Error("Interface event on '" + go.name + "' failed: " + e);
            }
        }
    }

    // ---------- the frame ----------

    /// <summary>Brings every laid-out Transform in line with the window (after a resize) before game code reads them.</summary>
    private void RefreshLayout()
    {
        var sorted = SortedCanvases();
        for (int i = 0; i < sorted.Count; i++) RefreshTree(sorted[i].transform);
    }

    private static void RefreshTree(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        t.gameObject.GetComponent<RectTransform>()?.Refresh();
        var components = t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup g && !g.destroyed && g.isActiveAndEnabled) g.Apply();
        var children = t.children;
        for (int i = 0; i < children.Count; i++) RefreshTree(children[i]);
    }

    public void ProcessUiInput()
    {
        backTaken = false;
        RefreshLayout();
        pointerState = input.ReadPointer();
        ProcessPointer(pointerState);
        ProcessNavigation();
    }

    private void ProcessPointer(UiPointerState s)
    {
        var ev = pointerData;
        var pos = s.position;
        ev.delta = hasPointer ? pos - ev.position : Vector2.Zero;
        hasPointer = true;
        ev.position = pos;
        ev.scrollDelta = s.wheel;
        ev.used = false;
        // The overlay draws over every canvas, so where it drew (or while it holds a drag) the pointer is its own.
        bool overlay = GuiState.Existing(context)?.TakesPointer(pos, s) ?? false;
        var hit = overlay ? null : Raycast(pos)?.gameObject;
        ev.pointerCurrentRaycast = hit;

        if (s.pressed)
        {
            ev.eligibleForClick = true;
            ev.delta = Vector2.Zero;
            ev.dragging = false;
            ev.useDragThreshold = true;
            ev.pressPosition = pos;
            if (!ReferenceEquals(GetEventHandler<ISelectHandler>(hit), currentSelectedGameObject)) SetSelectedGameObject(null);
            EnterExit(hit);
            var pressed = GetEventHandler<IPointerDownHandler>(hit);
            if (pressed is not null) Execute<IPointerDownHandler>(pressed, h => h.OnPointerDown(pointerData));
            else pressed = GetEventHandler<IPointerClickHandler>(hit);
            ev.pointerPress = pressed;
            ev.rawPointerPress = hit;
            ev.pointerDrag = GetEventHandler<IDragHandler>(hit);
            if (ev.pointerDrag is not null) Execute<IInitializePotentialDragHandler>(ev.pointerDrag, h => h.OnInitializePotentialDrag(pointerData));
            // The player focused something by the pointer: a screen still waiting to focus leaves the focus to it.
            // A press on nothing (or on a close button still counting down) does not.
            if (currentSelectedGameObject is not null) focusPending = null;
        }

        if (s.released)
        {
            var press = ev.pointerPress;
            Execute<IPointerUpHandler>(press, h => h.OnPointerUp(pointerData));
            var clickHandler = GetEventHandler<IPointerClickHandler>(hit);
            if (press is not null && press.IsAlive() && ReferenceEquals(press, clickHandler) && ev.eligibleForClick)
                Execute<IPointerClickHandler>(press, h => h.OnPointerClick(pointerData));
            if (ev.pointerDrag is not null && ev.dragging) Execute<IEndDragHandler>(ev.pointerDrag, h => h.OnEndDrag(pointerData));
            ev.eligibleForClick = false;
            ev.pointerPress = null;
            ev.rawPointerPress = null;
            ev.pointerDrag = null;
            ev.dragging = false;
        }

        EnterExit(hit);

        if (s.held && !s.released && ev.pointerDrag is not null && ev.pointerDrag.IsAlive())
        {
            if (!ev.dragging && (!ev.useDragThreshold || (pos - ev.pressPosition).Length() >= pixelDragThreshold))
            {
                Execute<IBeginDragHandler>(ev.pointerDrag, h => h.OnBeginDrag(pointerData));
                ev.dragging = true;
            }
            if (ev.dragging && ev.delta != Vector2.Zero)
            {
                if (!ReferenceEquals(ev.pointerPress, ev.pointerDrag))
                {
                    Execute<IPointerUpHandler>(ev.pointerPress, h => h.OnPointerUp(pointerData));
                    ev.eligibleForClick = false;
                    ev.pointerPress = null;
                    ev.rawPointerPress = null;
                }
                Execute<IDragHandler>(ev.pointerDrag, h => h.OnDrag(pointerData));
            }
        }

        if (s.wheel != 0f)
        {
            var scroll = GetEventHandler<IScrollHandler>(hit);
            if (scroll is not null) Execute<IScrollHandler>(scroll, h => h.OnScroll(pointerData));
        }
    }

    private void EnterExit(GameObject? target)
    {
        var ev = pointerData;
        var old = ev.pointerEnter;
        if (old is not null && !old.IsAlive()) old = ev.pointerEnter = null;
        if (ReferenceEquals(old, target)) return;
        var common = CommonRoot(old, target);
        for (var t = old?.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
            Execute<IPointerExitHandler>(t.gameObject, h => h.OnPointerExit(pointerData));
        ev.pointerEnter = target;
        for (var t = target?.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
            Execute<IPointerEnterHandler>(t.gameObject, h => h.OnPointerEnter(pointerData));
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    // ---------- navigation ----------

    /// <summary>
    /// The scope that takes navigation keys now: of the scopes that are up and on the window, the one drawn
    /// on top (highest canvas, then latest in the hierarchy), or null.
    /// </summary>
    public NavigationScope? activeScope
    {
        get
        {
            NavigationScope? best = null;
            Canvas? bestCanvas = null;
            foreach (var s in scopes)
            {
                if (!s.IsAlive() || !s.isActiveAndEnabled || !OnWindow(s)) continue;
                var canvas = s.gameObject.GetComponent<RectTransform>()?.canvas ?? s.GetComponentInParent<Canvas>();
                if (best is null || DrawsAbove(s, canvas, best, bestCanvas)) { best = s; bestCanvas = canvas; }
            }
            return best;
        }
    }

    /// <summary>True when the back key (Escape, or what replaces it in <see cref="input"/>) went down and no card covers the game.</summary>
    public bool BackPressed() => !backTaken && !context.Input.IsBlockedThisFrame && input.NavPressed(UiNavKey.Back);

    // The back key pressed the top screen's back button this frame, so it goes no further.
    private bool backTaken;

    private static bool DrawsAbove(NavigationScope a, Canvas? ca, NavigationScope b, Canvas? cb)
    {
        int oa = ca?.sortingOrder ?? int.MinValue, ob = cb?.sortingOrder ?? int.MinValue;
        if (oa != ob) return oa > ob;
        if (!ReferenceEquals(ca, cb))
        {
            long sa = ca?.EnableSequence ?? 0, sb = cb?.EnableSequence ?? 0;
            if (sa != sb) return sa > sb;
        }
        int order = HierarchyOrder(a.transform, b.transform);
        return order != 0 ? order > 0 : a.EnableSequence > b.EnableSequence;
    }

    /// <summary>Positive when <paramref name="a"/> draws after <paramref name="b"/> in one tree (a child after its parent).</summary>
    private static int HierarchyOrder(Transform a, Transform b)
    {
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (ReferenceEquals(x, y)) return Depth(a) > Depth(b) ? 1 : Depth(a) < Depth(b) ? -1 : 0;
        while (!ReferenceEquals(x.parent, y.parent))
        {
            if (x.parent is null || y.parent is null) return 0;
            x = x.parent;
            y = y.parent;
        }
        if (x.parent is null) return 0; // two roots: their canvases decide
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    // A scope moved out of the window (a panel parked off to the side) takes no keys.
    private bool OnWindow(NavigationScope s)
    {
        var rt = s.gameObject.GetComponent<RectTransform>();
        if (rt is null) return true;
        var r = rt.GetScreenRect();
        return r.xMax > 0f && r.x < context.Screen.Width && r.y + r.height > 0f && r.y < context.Screen.Height;
    }

    private NavigationScope? focusedScope;
    // A screen that came up with nothing it could focus yet (a card whose close button waits out a countdown).
    private NavigationScope? focusPending;

    private void ProcessNavigation()
    {
        var scope = activeScope;
        // A screen that comes up focuses its first choice, so the keys work at once and the focus shows; a
        // screen that gets the keys back from one that covered it focuses what was focused on it before.
        if (!ReferenceEquals(scope, focusedScope))
        {
            var selectedNow = currentSelectedGameObject?.GetComponent<Selectable>();
            var under = focusedScope;
            if (under is not null && under.IsAlive() && under.isActiveAndEnabled && OnWindow(under) && under.CanFocus(selectedNow))
                under.coveredFocus = selectedNow;
            focusedScope = scope;
            focusPending = null;
            if (scope is not null)
            {
                var back = scope.coveredFocus;
                scope.coveredFocus = null;
                // A widget the scene focused on purpose as the screen came up keeps the focus.
                if (scope.CanFocus(selectedNow)) { }
                else if (scope.CanFocus(back)) SetSelectedGameObject(back!.gameObject);
                else if (!FocusFirst(scope)) focusPending = scope;
            }
        }
        else if (scope is not null && ReferenceEquals(scope, focusPending) && FocusFirst(scope)) focusPending = null;
        if (scope is null) return;
        var current = currentSelectedGameObject?.GetComponent<Selectable>();
        // The focused widget went away (hidden, locked): its screen's first choice takes over.
        if (current is not null && !scope.CanFocus(current)) { FocusFirst(scope); current = currentSelectedGameObject?.GetComponent<Selectable>(); }

        // The back key presses the screen's close or back button, as a press on it would.
        if (scope.BackButton() is { } backButton && !context.Input.IsBlockedThisFrame && input.NavPressed(UiNavKey.Back))
        {
            backTaken = true;
            Execute<ISubmitHandler>(backButton.gameObject, h => h.OnSubmit());
            return;
        }

        UiNavKey? key = null;
        foreach (var k in NavKeys)
            if (input.NavPressed(k)) { key = k; break; }
        if (key == UiNavKey.AltSubmit) key = scope.spacePresses ? UiNavKey.Submit : null;
        if (key is null) return;
        if (current is null || !scope.CanFocus(current))
        {
            FocusFirst(scope);
            return;
        }
        switch (key.Value)
        {
            case UiNavKey.Submit:
                Execute<ISubmitHandler>(current.gameObject, h => h.OnSubmit());
                break;
            case UiNavKey.Next:
            case UiNavKey.Previous:
            {
                var inScope = ScopeSelectables(scope);
                int i = inScope.IndexOf(current);
                int n = inScope.Count;
                var next = inScope[((i + (key == UiNavKey.Next ? 1 : -1)) % n + n) % n];
                SetSelectedGameObject(next.gameObject);
                break;
            }
            default:
                var dir = key switch
                {
                    UiNavKey.Up => MoveDirection.Up,
                    UiNavKey.Down => MoveDirection.Down,
                    UiNavKey.Left => MoveDirection.Left,
                    _ => MoveDirection.Right,
                };
                Execute<IMoveHandler>(current.gameObject, h => h.OnMove(dir));
                break;
        }
    }

    /// <summary>Focuses the scope's first choice; false when nothing in it can take the focus yet.</summary>
    private bool FocusFirst(NavigationScope scope)
    {
        var first = scope.FirstChoice() ?? FirstInTabOrder(scope);
        SetSelectedGameObject(first?.gameObject);
        return first is not null;
    }

    private static Selectable? FirstInTabOrder(NavigationScope scope)
    {
        foreach (var s in scope.GetComponentsInChildren<Selectable>())
            if (scope.CanFocus(s)) return s;
        return null;
    }

    private static readonly UiNavKey[] NavKeys =
        { UiNavKey.Submit, UiNavKey.AltSubmit, UiNavKey.Up, UiNavKey.Down, UiNavKey.Left, UiNavKey.Right, UiNavKey.Next, UiNavKey.Previous };

    /// <summary>The interactable selectables of a scope in hierarchy order (the Tab order).</summary>
    private static List<Selectable> ScopeSelectables(NavigationScope scope)
    {
        var list = new List<Selectable>();
        foreach (var s in scope.GetComponentsInChildren<Selectable>())
            if (s.isActiveAndEnabled && s.CanTakeFocus() && ReferenceEquals(NavigationScope.For(s), scope))
                list.Add(s);
        return list;
    }
}
