using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Vehicle;

// Head, brake and reverse lights; the indicators are blinked by the HUD's sequences (PlayManager).
public sealed partial class TorvCarControllerV2
{
    /// <summary>Brake lamps with the handbrake pulled: brighter than a full pedal.</summary>
    public const float HandbrakeLightIntensity = 4f;

    /// <summary>Every frame while the vehicle is under control, player and traffic alike.</summary>
    public void Lights()
    {
        var dt = Time.DeltaTime;
        brakeLightInput = Mathf.Lerp(brakeLightInput, brakeInput > 0.1f ? 1f : 0f, 5f * dt);

        if (!AIController && DriverActions.Pressed(Input, DriverActions.HeadLights))
        {
            headLightsOn = !headLightsOn;
            PlayManager.instance?.ShowHeadLightLamp(this);
        }
        // Held, the light pass (FLASH) lights them whatever the switch says.
        var flash = lightPassUI != null && lightPassUI.input > 0f;
        for (var i = 0; i < headLights.Length; i++) headLights[i].Enabled = headLightsOn || flash;

        var brakeLevel = reversing ? 0f : brakeLightInput;
        if (handbrakeInput > 0.1f) brakeLevel = HandbrakeLightIntensity;
        for (var i = 0; i < brakeLights.Length; i++) brakeLights[i].Intensity = brakeLevel;

        // Reversing runs on the brake pedal, so the reverse lamps show its level.
        for (var i = 0; i < reverseLights.Length; i++)
        {
            var light = reverseLights[i];
            light.Intensity = reversing ? brakeLightInput : Mathf.Lerp(light.Intensity, 0f, 5f * dt);
        }
    }
}
