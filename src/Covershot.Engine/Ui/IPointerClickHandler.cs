namespace Covershot.Engine.Ui;

/// <summary>Told when a press and its release both land on the object and no drag began in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}
