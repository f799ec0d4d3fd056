namespace Haymaker.Engine;

/// <summary>How a push given to <see cref="Rigidbody.AddForce"/> turns into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A force acting over one physics step: Δv = F / m · dt.</summary>
    Force = 0,
    /// <summary>An acceleration acting over one physics step, whatever the mass: Δv = a · dt.</summary>
    Acceleration = 1,
    /// <summary>An instant impulse: Δv = J / m.</summary>
    Impulse = 2,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 3,
}
