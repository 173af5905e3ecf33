namespace Covershot.Engine.Ui;

/// <summary>A button: a click (press and release on it) runs <see cref="onClick"/>; held, it is tinted and drawn a little smaller.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    /// <summary>The size of the button and everything on it while it is held down.</summary>
    public float pressedScale = 0.94f;

    /// <summary>True while the pointer holds the button down inside it.</summary>
    public bool ShowsPressed => CurrentState == SelectionState.Pressed;

    public void OnPointerClick(PointerEventData pointer) => Click();

    /// <summary>Clicks the button from code (a scripted player): nothing happens when it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        onClick.Invoke(this);
    }
}
