namespace Covershot.Engine.Ui;

/// <summary>Told when a press lands on the object (or a child without a handler of its own) and when it is let go.</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEventData pointer);

    void OnPointerUp(PointerEventData pointer);
}
