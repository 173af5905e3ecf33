/*
 * Selects how UiSystem draws an item; raycasts consider only Graphic.
 */
namespace Covershot.Engine.Ui;

internal enum UiItemKind
{
    Graphic,
    PushClip,
    PopClip,
}
