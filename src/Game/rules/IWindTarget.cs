using RuvevEzarKicking.Platform.Maths;

namespace RuvevEzarKicking.Rules;

/// <summary>The ball the wind pushes while it flies; the kick controller provides it.</summary>
public interface IWindTarget
{
    /// <summary>The ball's position in its parent's frame.</summary>
    Vector3 BallLocalPosition { get; }

    /// <summary>Adds a world-axis force to the ball's body that acts for one physics step.</summary>
    void AddWindForce(Vector3 force);
}
