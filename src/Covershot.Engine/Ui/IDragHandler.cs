namespace Covershot.Engine.Ui;

/// <summary>Told when a press that landed on the object moves: past <see cref="UiSystem.DragThreshold"/>, or at once when <see cref="DragsAtOnce"/>.</summary>
public interface IDragHandler
{
    /// <summary>A slider follows the finger from the first pixel; a scroll list waits for the threshold so its buttons still click.</summary>
    bool DragsAtOnce => false;

    void OnBeginDrag(PointerEventData pointer);

    void OnDrag(PointerEventData pointer);

    void OnEndDrag(PointerEventData pointer);
}
