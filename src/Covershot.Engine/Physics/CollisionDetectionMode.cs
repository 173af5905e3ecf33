namespace Covershot.Engine.Physics;

/// <summary>How a body finds what it runs into.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Simulated by the solver; a small, fast body can pass through thin colliders.</summary>
    Discrete,

    /// <summary>
    /// Moved by the engine: each step its first collider is swept along its motion and stops at the first hit, which
    /// is reported as a contact. For bullets and other small fast bodies; it pushes what it hits with its momentum.
    /// </summary>
    Continuous,
}
