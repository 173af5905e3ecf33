using System.Numerics;

namespace Covershot.Engine.Input;

/// <summary>One finger on the screen this frame.</summary>
/// <remarks>Positions are screen pixels with the origin at the bottom left, +Y up.</remarks>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
