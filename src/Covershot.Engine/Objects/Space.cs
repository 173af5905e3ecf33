/*
 * Picks the axes, world or the object's own, for Transform's Translate and Rotate.
 */
namespace Covershot.Engine.Objects;

public enum Space
{
    World,
    Self,
}
