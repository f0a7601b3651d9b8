namespace RuvevEzarKicking.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> changes a body's velocity at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons that acts for one physics step: the velocity changes by force ÷ mass × step.</summary>
    Force,
    /// <summary>An acceleration that acts for one physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant impulse: the velocity changes by impulse ÷ mass.</summary>
    Impulse,
    /// <summary>An instant velocity change, whatever the mass.</summary>
    VelocityChange,
}
