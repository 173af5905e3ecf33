using Covershot.Engine.Objects;

namespace Covershot.Engine.Ui;

/// <summary>Clips the drawing of the object's children, and where the pointer can reach them, to its rectangle.</summary>
/// <remarks>The clip is the screen box around the rectangle: meant for unrotated viewports such as a scroll list's.</remarks>
public sealed class RectMask : Behaviour
{
}
