using RuvevEzarKicking.Platform.Physics;
using RuvevEzarKicking.Platform.Scenes;

namespace RuvevEzarKicking.Kick;

/// <summary>A goal post: tells goal determination where the ball touched it, with the post sound.</summary>
public sealed class Pole : Component
{
    public Area _myPole = Area.None;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != "Ball") return;
        if (collision.Contacts.Length > 0) GoalDetermine.share?.hitPole(_myPole, collision.Contacts[0].Point);
        // without the named-sound controller the contact still counts, silently
        SoundController.share?.playSoundSFX(SOUND_NAME.Ball_Hit_Bar);
    }
}
