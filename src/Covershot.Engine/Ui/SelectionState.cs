/*
 * Names the states Selectable.CurrentState chooses between, testing Disabled first, then Pressed.
 */
namespace Covershot.Engine.Ui;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
