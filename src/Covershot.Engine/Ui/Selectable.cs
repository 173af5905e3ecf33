using Covershot.Engine.Objects;

namespace Covershot.Engine.Ui;

/// <summary>An element the player works: a button or a slider. Its state tints <see cref="targetGraphic"/>.</summary>
/// <remarks>
/// Not interactable (its own flag, a canvas group above it, or disabled), it ignores the pointer but its graphic
/// still catches it: a greyed-out button does not let a click through to what lies below.
/// </remarks>
public abstract class Selectable : Behaviour, IPointerPressHandler, IPointerHoverHandler
{
    public bool interactable = true;

    /// <summary>The graphic that shows the state; null: the first graphic on this object.</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = new();

    /// <summary>Set by the toolkit from the canvas groups above; false when one of them is not interactable.</summary>
    internal bool GroupAllows { get; set; } = true;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool IsInteractable() => interactable && GroupAllows && IsActiveAndEnabled;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public Graphic? Target => targetGraphic ?? GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData pointer)
    {
        if (IsInteractable()) IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData pointer) => IsPointerDown = false;

    public void OnPointerEnter(PointerEventData pointer) => IsPointerInside = true;

    public void OnPointerExit(PointerEventData pointer) => IsPointerInside = false;

    /// <summary>Tints the target graphic for the current state; called by the toolkit on every layout.</summary>
    internal void RefreshVisual()
    {
        Graphic? target = Target;
        if (target is not null) target.Tint = colors.For(CurrentState);
    }

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        Graphic? target = Target;
        if (target is not null) target.Tint = Rendering.Color.White;
    }
}
