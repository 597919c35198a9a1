using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Vehicle;

// Wheel smoke on asphalt and sand, and the exhaust.
public sealed partial class TorvCarControllerV2
{
    public const float ExhaustIdleRate = 4f, ExhaustThrottleRate = 15f;
    /// <summary>At this speed and above the exhaust is blown away unseen.</summary>
    public const float ExhaustTopSpeed = 20f;

    /// <summary>One smoke emitter per wheel from each template, made once and only switched on and off after.</summary>
    private void SmokeInit()
    {
        var asphalt = wheelSlipAsphalt?.GetComponent<ParticleEmitter>();
        if (asphalt == null) return;
        foreach (var wheel in allWheelColliders) _wheelSlipAsphalt.Add(CopyEffect(wheelSlipAsphalt!, asphalt, wheel.Owner));
        // Without an asphalt template there is no wheel smoke at all, sand included.
        var sand = wheelSlipSand?.GetComponent<ParticleEmitter>();
        if (sand == null) return;
        foreach (var wheel in allWheelColliders) _wheelSlipSand.Add(CopyEffect(wheelSlipSand!, sand, wheel.Owner));
    }

    /// <summary>A copy of an authored effect on a new child of <paramref name="parent"/>, at its origin, emission off.</summary>
    private static ParticleEmitter CopyEffect(SceneObject template, ParticleEmitter look, SceneObject parent)
    {
        var obj = parent.CreateChild(template.Name);
        var emitter = obj.AddComponent(new ParticleEmitter());
        emitter.CopySettingsFrom(look);
        emitter.Emitting = false;
        return emitter;
    }

    /// <summary>Every physics step: smoke from the wheels that slip on the ground under the truck, and the exhaust.</summary>
    public void SmokeWeedEveryday(GroundMaterial ground)
    {
        for (var i = 0; i < allWheelColliders.Length; i++)
        {
            var hit = Hit(allWheelColliders[i]);
            var slipping = MathF.Abs(hit.SidewaysSlip) > 0.25f || MathF.Abs(hit.ForwardSlip) > 0.5f;
            if (i < _wheelSlipAsphalt.Count) SwitchSmoke(_wheelSlipAsphalt[i], ground == GroundMaterial.Asphalt && slipping);
            if (i < _wheelSlipSand.Count) SwitchSmoke(_wheelSlipSand[i], ground == GroundMaterial.Sand && slipping);
        }

        if (exhaustGas.Length > 0 && engineRunning)
        {
            foreach (var exhaust in exhaustGas)
            {
                if (speed >= ExhaustTopSpeed) exhaust.Emitting = false;
                else
                {
                    exhaust.Emitting = true;
                    exhaust.Rate = gasInput > 0.05f ? ExhaustThrottleRate : ExhaustIdleRate;
                }
            }
        }
        else
        {
            foreach (var exhaust in exhaustGas) exhaust.Emitting = false;
        }
    }

    // A slipping wheel starts smoking only once the truck moves; it stops as soon as it grips.
    private void SwitchSmoke(ParticleEmitter smoke, bool slipping)
    {
        if (slipping)
        {
            if (!smoke.Emitting && speed > 1f) smoke.Emitting = true;
        }
        else if (smoke.Emitting) smoke.Emitting = false;
    }
}
