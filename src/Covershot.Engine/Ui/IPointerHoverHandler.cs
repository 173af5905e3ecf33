namespace Covershot.Engine.Ui;

/// <summary>Told when the pointer comes over the object and when it leaves.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter(PointerEventData pointer);

    void OnPointerExit(PointerEventData pointer);
}
