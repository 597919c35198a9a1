using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Vehicle;

/// <summary>The truck's horn and the music, with the volumes chosen in the settings.</summary>
public sealed class SoundManager : Component
{
    public AudioSource? Horn;
    public AudioSource? Music;

    public void PlayHorn() => Horn?.Play();
}
