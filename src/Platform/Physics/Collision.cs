/*
 * Carries one touch from the physics world to the object that receives it. `PhysicsWorld.Send`
 * builds an instance per side of a pair and hands that same instance to the collider's object and,
 * when it is a different one, to its body's object, so those receivers share one `Contacts` array.
 */
using RuvevEzarKicking.Platform.Maths;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Platform.Physics;

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>What a component learns when its object starts touching another one.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Collider? collider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Other = other;
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public SceneObject Other { get; }
    public Collider? Collider { get; }
    public ContactPoint[] Contacts { get; }
    public Vector3 RelativeVelocity { get; }
    public string Tag => Other.Tag;
    public Transform Transform => Other.Transform;
}
