/*
 * Creates a child object per sound, so a one-shot can be destroyed whole without touching its
 * owner or other sounds.
 */
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Vehicle;

/// <summary>Makes a positional audio source on a child object of its owner.</summary>
public static class TorvCreateAudioSource
{
    public static AudioSource NewAudioSource(SceneObject owner, string audioName, float minDistance, float volume, AudioClip? audioClip,
        bool loop, bool playNow, bool destroyAfterFinished)
    {
        var obj = owner.CreateChild(audioName);
        var source = obj.AddComponent(new AudioSource
        {
            MinDistance = minDistance, Volume = volume, Clip = audioClip, Loop = loop, SpatialBlend = 1f,
        });
        if (playNow) source.Play();
        // Removal is delayed by the clip's length so the sound can finish; without a clip the
        // delay is zero.
        if (destroyAfterFinished) Component.Destroy(obj, audioClip?.Length ?? 0f);
        return source;
    }
}
