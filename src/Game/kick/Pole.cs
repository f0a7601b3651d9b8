using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking;

/// <summary>A goal post: tells goal determination where the ball touched it, with the post sound.</summary>
public sealed class Pole : Component
{
    /// <summary>
    /// Plays the one-shot post sound ("Sound/ball_hit_bar"); the named-sound controller points it at
    /// itself when it exists. Without one a contact is still recorded, silently.
    /// </summary>
    public static Action playPostSound = static () => { };

    public Area _myPole = Area.None;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != "Ball") return;
        if (collision.Contacts.Length > 0) GoalDetermine.share?.hitPole(_myPole, collision.Contacts[0].Point);
        playPostSound();
    }
}
