namespace Covershot.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step; mass matters.</summary>
    Force,

    /// <summary>An acceleration over the next step; mass does not matter.</summary>
    Acceleration,

    /// <summary>A change of momentum, applied at once; mass matters.</summary>
    Impulse,

    /// <summary>A change of velocity, applied at once; mass does not matter.</summary>
    VelocityChange,
}
