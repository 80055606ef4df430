namespace KnightLane.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step (divided by mass).</summary>
    Force,

    /// <summary>An acceleration applied over the next fixed step, whatever the mass.</summary>
    Acceleration,

    /// <summary>A change of momentum applied at once (divided by mass).</summary>
    Impulse,

    /// <summary>A change of velocity applied at once, whatever the mass.</summary>
    VelocityChange,
}
