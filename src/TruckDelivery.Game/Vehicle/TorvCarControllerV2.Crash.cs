using TruckDelivery.Engine.Physics;

namespace TruckDelivery.Game.Vehicle;

/// <summary>
/// The collision handler: a hard enough impact plays a crash at the vehicle, then, with damage on,
/// hands the collision to the damage effects (sparks and dents).
/// </summary>
public sealed partial class TorvCarControllerV2
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0 || collision.RelativeVelocity.Length() < minimumCollisionForce) return;
        // Contacts of a collider that sits on the vehicle's parent object make no crash.
        if (crashClips.Length > 0 && collision.ThisCollider.Owner != Transform.Parent?.Owner)
        {
#pragma warning disable RS0030 // Which crash sound plays is chance a player never replays.
            var clip = crashClips[Random.Shared.Next(crashClips.Length)];
#pragma warning restore RS0030
            crashSound = TorvCreateAudioSource.NewAudioSource(Owner, "Crash Sound AudioSource", 5f, maxCrashSoundVolume, clip,
                loop: false, playNow: true, destroyAfterFinished: true);
        }
        if (!useDamage) return;
        CrashDamage(collision);
    }

    /// <summary>Sparks at the first contact and dents in the body; the damage effects fill it in.</summary>
    partial void CrashDamage(Collision collision);
}
