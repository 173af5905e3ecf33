using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Input;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Ui;

/// <summary>The interface toolkit's frame work: layout, pointer events and the draw list of every enabled canvas.</summary>
/// <remarks>
/// It runs twice a frame. In the interface stage (right after input is read, before Update) it lays the canvases
/// out and delivers the pointer's press, click and drag to the topmost element under touch 0, so a click's
/// work happens early in the frame; touches are not consumed, the game sees them as well. In the render stage it
/// lays out again (Update may have changed things) and fills <see cref="DrawList"/> for the backend.
/// Draw commands: X and Y are the top-left corner of the unrotated rectangle in screen pixels (top-left origin),
/// the pivot is a share of the width and height from that corner, the rotation is clockwise degrees about the
/// pivot; a PushClip rectangle is already intersected with the clips around it and PopClip restores the one before.
/// </remarks>
public sealed class UiSystem
{
    /// <summary>Pixels a press must move before a scroll list takes it as a drag (and the press no longer clicks).</summary>
    public const float DragThreshold = 10f;

    private readonly EngineRuntime runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> order = [];
    private readonly List<UiItem> items = new(256);
    private readonly List<ScrollRect> scrolls = [];
    private readonly List<RectTransform> scratch = [];
    private readonly PointerEventData pointer = new();
    private ITextMeasurer measurer = FixedWidthTextMeasurer.Instance;

    private IPointerPressHandler? pressHandler;
    private IPointerClickHandler? clickHandler;
    private IDragHandler? dragHandler;
    private IPointerHoverHandler? hovered;
    private bool pressActive;
    private bool dragging;
    private bool eligibleForClick;
    private bool orderStale;
    private long registrations;

    internal UiSystem(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>The interface drawn this frame, in order; filled in the render stage.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Measures text for best fit; the backend sets its font's measurer.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set => measurer = value ?? FixedWidthTextMeasurer.Instance;
    }

    /// <summary>Whether an element that catches the pointer lies under <paramref name="screenPosition"/> (pixels, bottom-left origin, as touches report).</summary>
    /// <remarks>Answers from the latest layout: during Update, the interface as it stood at the start of the frame.</remarks>
    public bool IsPointerOverUi(Vector2 screenPosition) => RaycastTopmost(screenPosition) is not null;

    /// <summary>The topmost graphic that catches the pointer at <paramref name="screenPosition"/>: later canvases and later siblings lie on top.</summary>
    public Graphic? RaycastTopmost(Vector2 screenPosition)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            UiItem item = items[i];
            if (item.Kind != UiItemKind.Graphic || !item.Raycastable) continue;
            if (item.HasClip && !item.Clip.Contains(screenPosition)) continue;
            Graphic graphic = item.Graphic!;
            if (graphic.IsDestroyed || !graphic.IsActiveAndEnabled) continue;
            if (graphic.RectTransform.ContainsScreenPoint(screenPosition)) return graphic;
        }
        return null;
    }

    // The interface stage: lay out, then deliver the pointer.
    internal void HandleInput()
    {
        Layout(runtime.Time.UnscaledDeltaTime);
        HandlePointer();
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.RegisteredAt = ++registrations;
        canvases.Add(canvas);
        orderStale = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (canvases.Remove(canvas)) orderStale = true;
    }

    /// <summary>Whether the render stage lays out and fills <see cref="DrawList"/>; off where nothing draws it (a headless run).</summary>
    /// <remarks>Off, the interface is laid out once a frame, before the pointer is delivered: what the pointer finds
    /// does not change.</remarks>
    public bool FillsDrawList { get; set; } = true;

    // The render stage: lay out again (Update may have changed things) and fill the draw list.
    internal void Render()
    {
        if (!FillsDrawList)
        {
            DrawList.Clear();
            return;
        }
        Layout(0f);
        Emit();
    }

    // ---- layout ----

    private void Layout(float deltaTime)
    {
        SortCanvases();
        scrolls.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            Canvas canvas = order[i];
            if (!canvas.IsActiveAndEnabled) continue;
            if (canvas.IsRoot) canvas.PlaceRoot();
            Prepare(canvas.GameObject, start: true);
        }
        for (int i = 0; i < scrolls.Count; i++) scrolls[i].UpdateScroll(deltaTime);

        items.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            Canvas canvas = order[i];
            if (canvas.IsActiveAndEnabled) Gather(canvas);
        }
    }

    private void SortCanvases()
    {
        // Stable: canvases of one sort order keep the order they came to life in. Layout runs twice a frame, and the
        // order seldom changes: it is checked, and sorted again only when it is out of date.
        if (!orderStale && InOrder()) return;
        orderStale = false;
        order.Clear();
        order.AddRange(canvases);
        order.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.RegisteredAt.CompareTo(b.RegisteredAt));
    }

    private bool InOrder()
    {
        for (int i = 1; i < order.Count; i++)
        {
            Canvas a = order[i - 1], b = order[i];
            if (a.sortingOrder > b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.RegisteredAt > b.RegisteredAt)) return false;
        }
        return true;
    }

    /// <summary>Children first: fitted heights, slider visuals, and the scroll lists to update.</summary>
    private void Prepare(GameObject go, bool start)
    {
        if (!start && (!go.ActiveSelf || go.IsDestroyed || HasCanvas(go.Components))) return;
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Prepare(children[i].GameObject, start: false);
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case LayoutGroup group when group.IsActiveAndEnabled:
                    group.FitHeight(RectOf(go), scratch);
                    break;
                case Slider slider when slider.IsActiveAndEnabled:
                    slider.Refresh();
                    break;
                case ScrollRect scroll when scroll.IsActiveAndEnabled:
                    scrolls.Add(scroll);
                    break;
            }
        }
    }

    private void Gather(Canvas canvas)
    {
        UiVisitState state = UiVisitState.Initial;
        UiRect parentRect = default;
        bool root = canvas.IsRoot;
        if (!root)
        {
            state = InheritedGroups(canvas.Transform.Parent);
            RectTransform? up = canvas.RectTransform.parent;
            if (up is not null)
            {
                up.EnsureSynced();
                parentRect = up.rect;
            }
        }
        Visit(canvas.GameObject, parentRect, state, start: true, placedByCanvas: root);
    }

    private static UiVisitState InheritedGroups(Transform? from)
    {
        float alpha = 1f;
        bool blocks = true, interactable = true;
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            CanvasGroup? group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.IsActiveAndEnabled) continue;
            alpha *= group.alpha;
            blocks &= group.blocksRaycasts;
            interactable &= group.interactable;
            if (group.ignoreParentGroups) break;
        }
        return UiVisitState.Initial with { Alpha = alpha, Blocks = blocks, Interactable = interactable };
    }

    private void Visit(GameObject go, in UiRect parentRect, UiVisitState state, bool start, bool placedByCanvas)
    {
        if (!start && (!go.ActiveSelf || go.IsDestroyed)) return;
        // One pass for what decides the rest: a nested canvas lays itself out, and groups change what follows.
        IReadOnlyList<Component> components = go.Components;
        RectTransform? found = null;
        UiVisitState inner = state;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas when !start && !canvas.IsDestroyed:
                    return;
                case RectTransform r when found is null && !r.IsDestroyed:
                    found = r;
                    break;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    inner = inner.With(group);
                    break;
            }
        }
        state = inner;
        RectTransform rt = found ?? RectOf(go);
        if (!placedByCanvas) rt.Sync(parentRect);

        bool clips = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Selectable selectable when selectable.IsActiveAndEnabled:
                    selectable.GroupAllows = state.Interactable;
                    selectable.RefreshVisual();
                    if (selectable is Button { ShowsPressed: true } button)
                    {
                        Vector3 centre = button.Transform.Position;
                        state = state.ScaledAbout(new Vector2(centre.X, centre.Y), button.pressedScale);
                    }
                    break;
                case LayoutGroup layout when layout.IsActiveAndEnabled:
                    layout.ArrangeChildren(rt, scratch);
                    break;
                case RectMask mask when mask.IsActiveAndEnabled:
                    clips = true;
                    break;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
                items.Add(new UiItem(UiItemKind.Graphic, graphic, state.Alpha, graphic.raycastTarget && state.Blocks, state.HasClip, state.Clip, state.ScaleK, state.ScaleOffset));
        }

        if (clips)
        {
            state = state.ClippedTo(rt.CornerBox());
            items.Add(new UiItem(UiItemKind.PushClip, null, 0f, false, true, state.Clip, 1f, Vector2.Zero));
        }
        UiRect own = rt.RectWithin(parentRect);
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, own, state, start: false, placedByCanvas: false);
        if (clips) items.Add(new UiItem(UiItemKind.PopClip, null, 0f, false, false, default, 1f, Vector2.Zero));
    }

    private static bool HasCanvas(IReadOnlyList<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas canvas && !canvas.IsDestroyed) return true;
        return false;
    }

    private static RectTransform RectOf(GameObject go)
    {
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (rt is not null) return rt;
        // A plain object under a canvas becomes a zero-size element where it stands.
        Vector3 standing = go.Transform.LocalPosition;
        rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = Vector2.Zero;
        go.Transform.LocalPosition = standing;   // coming to life placed it by its default fields
        rt.AdoptTransformOnFirstSync();
        return rt;
    }

    // ---- drawing ----

    private void Emit()
    {
        DrawList.Clear();
        float screenHeight = runtime.Screen.Height;
        for (int i = 0; i < items.Count; i++)
        {
            UiItem item = items[i];
            switch (item.Kind)
            {
                case UiItemKind.PushClip:
                    DrawList.Add(new UiDrawCommand
                    {
                        Kind = UiCommandKind.PushClip,
                        X = item.Clip.X,
                        Y = screenHeight - item.Clip.YMax,
                        Width = item.Clip.Width,
                        Height = item.Clip.Height,
                        Color = Color.White,
                    });
                    break;
                case UiItemKind.PopClip:
                    DrawList.Add(new UiDrawCommand { Kind = UiCommandKind.PopClip, Color = Color.White });
                    break;
                default:
                    Graphic graphic = item.Graphic!;
                    UiDrawCommand placed = Place(graphic.RectTransform, item, screenHeight, out float pixelsPerUnit);
                    graphic.AddCommands(DrawList, placed, item.Alpha, pixelsPerUnit, this);
                    break;
            }
        }
    }

    /// <summary>The element's rectangle in drawing space (top-left origin), with its pivot as a fraction and its rotation clockwise.</summary>
    private static UiDrawCommand Place(RectTransform rt, in UiItem item, float screenHeight, out float pixelsPerUnit)
    {
        Transform t = rt.Transform;
        Vector3 world = t.Position;
        Vector2 pivotAt = (new Vector2(world.X, world.Y) * item.ScaleK) + item.ScaleOffset;
        Vector3 scale = t.LossyScale;
        float sx = MathF.Abs(scale.X) * item.ScaleK, sy = MathF.Abs(scale.Y) * item.ScaleK;
        UiRect r = rt.rect;
        float width = r.Width * sx, height = r.Height * sy;
        float pivotX = r.Width != 0f ? -r.X / r.Width : 0.5f;
        float pivotY = r.Height != 0f ? -r.Y / r.Height : 0.5f;
        Vector3 right = t.Right;
        float degrees = -MathF.Atan2(right.Y, right.X) * Mathf.Rad2Deg;
        if (MathF.Abs(degrees) < 1e-3f) degrees = 0f;
        pixelsPerUnit = sy;
        return new UiDrawCommand
        {
            X = pivotAt.X - (pivotX * width),
            Y = screenHeight - pivotAt.Y - ((1f - pivotY) * height),
            Width = width,
            Height = height,
            PivotX = pivotX,
            PivotY = 1f - pivotY,
            Rotation = degrees,
        };
    }

    // ---- pointer ----

    private void HandlePointer()
    {
        InputSystem input = runtime.Input;
        bool touching = input.TouchCount > 0;
        Touch touch = touching ? input.GetTouch(0) : default;
        Vector2 position = touching ? touch.Position : input.MousePosition;
        UpdateHover(position);
        if (!touching)
        {
            if (pressActive) Release(position, click: false);
            return;
        }
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (pressActive) Release(position, click: false);
                Press(position);
                break;
            case TouchPhase.Moved:
                Move(position, touch.DeltaPosition);
                break;
            case TouchPhase.Ended:
                if (touch.DeltaPosition != Vector2.Zero) Move(position, touch.DeltaPosition);
                Release(position, click: true);
                break;
            case TouchPhase.Canceled:
                Release(position, click: false);
                break;
        }
    }

    private void UpdateHover(Vector2 position)
    {
        IPointerHoverHandler? now = Find<IPointerHoverHandler>(RaycastTopmost(position)?.GameObject);
        if (now == hovered) return;
        pointer.Position = position;
        if (Alive(hovered)) hovered!.OnPointerExit(pointer);
        hovered = now;
        now?.OnPointerEnter(pointer);
    }

    private void Press(Vector2 position)
    {
        GameObject? hit = RaycastTopmost(position)?.GameObject;
        pressHandler = Find<IPointerPressHandler>(hit);
        clickHandler = Find<IPointerClickHandler>(hit);
        dragHandler = Find<IDragHandler>(hit);
        pressActive = true;
        dragging = false;
        eligibleForClick = clickHandler is not null;
        pointer.Position = position;
        pointer.PressPosition = position;
        pointer.Delta = Vector2.Zero;
        pointer.PressedObject = hit;
        pointer.Dragging = false;
        pressHandler?.OnPointerDown(pointer);
        if (dragHandler is not null && dragHandler.DragsAtOnce) BeginDrag();
    }

    private void Move(Vector2 position, Vector2 delta)
    {
        if (!pressActive) return;
        pointer.Position = position;
        pointer.Delta = delta;
        if (!dragging && dragHandler is not null && Vector2.Distance(position, pointer.PressPosition) >= DragThreshold) BeginDrag();
        if (dragging && Alive(dragHandler)) dragHandler!.OnDrag(pointer);
    }

    private void BeginDrag()
    {
        if (!Alive(dragHandler)) return;
        dragging = true;
        pointer.Dragging = true;
        eligibleForClick = false;
        // A drag taken by a list lets go of the button it started on, so the button stops looking pressed.
        if (pressHandler is not null && !ReferenceEquals(pressHandler, dragHandler) && Alive(pressHandler))
        {
            pressHandler.OnPointerUp(pointer);
            pressHandler = null;
        }
        dragHandler!.OnBeginDrag(pointer);
    }

    private void Release(Vector2 position, bool click)
    {
        pointer.Position = position;
        if (Alive(pressHandler)) pressHandler!.OnPointerUp(pointer);
        if (click && eligibleForClick && Alive(clickHandler))
        {
            IPointerClickHandler? under = Find<IPointerClickHandler>(RaycastTopmost(position)?.GameObject);
            if (ReferenceEquals(under, clickHandler)) clickHandler!.OnPointerClick(pointer);
        }
        if (dragging && Alive(dragHandler)) dragHandler!.OnEndDrag(pointer);
        pressHandler = null;
        clickHandler = null;
        dragHandler = null;
        pressActive = false;
        dragging = false;
        eligibleForClick = false;
        pointer.Dragging = false;
        pointer.PressedObject = null;
    }

    /// <summary>The first enabled component of type <typeparamref name="T"/> on the object or above it.</summary>
    private static T? Find<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T handler && components[i] is Behaviour { IsActiveAndEnabled: true }) return handler;
        }
        return null;
    }

    private static bool Alive(object? handler) => handler is Behaviour { IsActiveAndEnabled: true, IsDestroyed: false };
}
