using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Content;

/// <summary>
/// The look of a vehicle's effects, for any vehicle with a <see cref="TorvCarControllerV2"/>: its
/// lamps (a lens that glows with its light), tyre smoke and dust, exhaust and contact sparks, and the
/// scene's tyre marks.
/// </summary>
public static class VehicleEffects
{
    public static readonly Color HeadLightColor = Color.FromHex("#fff4dc");
    private static readonly Color ClearLens = Color.FromHex("#cfd3d6");
    private static readonly Color RedLens = Color.FromHex("#6a0a0e");
    private static readonly Color AmberLens = Color.FromHex("#5a3008");

    /// <summary>Glow at intensity 1 of each kind of lamp.</summary>
    private static readonly Color HeadGlow = new(1.1f, 1.05f, 0.9f);
    private static readonly Color BrakeGlow = new(0.75f, 0.04f, 0.03f);
    private static readonly Color ReverseGlow = new(0.9f, 0.9f, 0.85f);
    private static readonly Color IndicatorGlow = new(1.3f, 0.55f, 0.05f);

    public enum LampKind { Head, Brake, Reverse, Indicator }

    /// <summary>A lamp on <paramref name="parent"/>: its lens, the light it shows, and the glow that ties them.</summary>
    public static Light Lamp(GameScene scene, SceneObject parent, string name, LampKind kind, Vector3 local, Vector3 size) =>
        LampSet(scene, parent, name, kind, (local, size));

    /// <summary>
    /// One lamp with several lenses that light together (a car's pair of brake lamps, one side's
    /// indicators): one light, one glow and one draw for all of them. The lamp stands at the lenses' middle.
    /// </summary>
    public static Light LampSet(GameScene scene, SceneObject parent, string name, LampKind kind, params (Vector3 At, Vector3 Size)[] lenses)
    {
        var (lens, glow) = kind switch
        {
            LampKind.Head => (ClearLens, HeadGlow),
            LampKind.Brake => (RedLens, BrakeGlow),
            LampKind.Reverse => (ClearLens, ReverseGlow),
            _ => (AmberLens, IndicatorGlow),
        };
        var middle = Vector3.Zero;
        foreach (var l in lenses) middle += l.At / lenses.Length;
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = middle;
        var mb = new MeshBuilder();
        foreach (var l in lenses) mb.AddBox(l.At - middle, l.Size, Color.White);
        var material = new Material(name, lens) { Gloss = 0.8f };
        obj.AddComponent(new MeshRenderer { Mesh = mb.ToMesh(name), Material = material, CastShadows = false });
        Light light;
        if (kind == LampKind.Head)
        {
            // Two spots that reach the road ahead, tipped down a little; off until switched on.
            obj.Transform.LocalRotation = Rotation.Euler(7f, 0f, 0f);
            light = obj.AddComponent(new Light
            {
                Type = LightType.Spot, Color = HeadLightColor, Intensity = 3.2f, Range = 45f, SpotAngle = 64f, Enabled = false,
            });
        }
        else
        {
            // Brake and reverse lamps glow by their intensity; indicators blink by being switched.
            light = obj.AddComponent(new Light
            {
                Type = LightType.Point, Color = glow, Intensity = kind == LampKind.Indicator ? 1f : 0f, Range = 0f, Illuminates = false,
                Enabled = kind != LampKind.Indicator,
            });
        }
        obj.AddComponent(new LampGlow { Light = light, Material = material, Color = glow });
        return light;
    }

    // ---- smoke, dust, exhaust and sparks ----

    /// <summary>Pale tyre smoke, from the ground under a wheel (its emitter sits on the wheel's axle).</summary>
    public static ParticleEmitter AsphaltSmoke() => new()
    {
        Capacity = 48, Rate = 28f, Lifetime = 2.2f, LifetimeRandom = 0.3f,
        Offset = new Vector3(0f, -0.35f, 0f), ShapeRadius = 0.3f,
        Velocity = new Vector3(0f, 0.5f, 0f), VelocityRandom = 0.6f, Acceleration = new Vector3(0f, 0.35f, 0f), Drag = 0.8f,
        StartSize = 0.8f, EndSize = 3.6f, SizeRandom = 0.3f,
        StartColor = new Color(0.88f, 0.88f, 0.86f, 0.55f), EndColor = new Color(0.92f, 0.92f, 0.9f, 0f), FadeIn = 0.08f,
    };

    /// <summary>Sandy dust thrown up by a spinning or sliding wheel.</summary>
    public static ParticleEmitter SandDust() => new()
    {
        Capacity = 48, Rate = 26f, Lifetime = 1.8f, LifetimeRandom = 0.3f,
        Offset = new Vector3(0f, -0.4f, 0f), ShapeRadius = 0.35f,
        Velocity = new Vector3(0f, 0.8f, 0f), VelocityRandom = 0.8f, Acceleration = new Vector3(0f, -0.2f, 0f), Drag = 1.2f,
        StartSize = 0.7f, EndSize = 3.0f, SizeRandom = 0.3f,
        StartColor = new Color(0.78f, 0.68f, 0.5f, 0.6f), EndColor = new Color(0.84f, 0.76f, 0.6f, 0f), FadeIn = 0.06f,
    };

    /// <summary>Grey diesel smoke rising from a stack; the truck sets the rate.</summary>
    public static ParticleEmitter Exhaust() => new()
    {
        Capacity = 40, Rate = TorvCarControllerV2.ExhaustIdleRate, Emitting = false, Lifetime = 2.4f, LifetimeRandom = 0.25f,
        ShapeRadius = 0.05f, Velocity = new Vector3(0f, 1.6f, 0f), VelocityRandom = 0.25f, Acceleration = new Vector3(0.15f, 0.2f, 0f), Drag = 0.6f,
        StartSize = 0.3f, EndSize = 1.9f, SizeRandom = 0.25f,
        StartColor = new Color(0.1f, 0.1f, 0.11f, 0.75f), EndColor = new Color(0.45f, 0.45f, 0.48f, 0f), FadeIn = 0.05f,
    };

    /// <summary>A spray of hot streaks for a hard knock: a burst and a short trickle after it.</summary>
    public static ParticleEmitter Sparks() => new()
    {
        Capacity = 48, Looping = false, Duration = 0.3f, Burst = 20, Rate = 60f, Emitting = false,
        Lifetime = 0.8f, LifetimeRandom = 0.5f, ShapeRadius = 0.1f,
        Velocity = new Vector3(0f, 2.5f, 0f), VelocityRandom = 6f, Acceleration = new Vector3(0f, -9.81f, 0f), Drag = 0.4f,
        StartSize = 0.12f, EndSize = 0.05f,
        StartColor = new Color(1f, 0.92f, 0.6f, 1f), EndColor = new Color(1f, 0.4f, 0.08f, 0.2f), FadeIn = 0f,
        Blend = ParticleBlend.Additive, StretchWithVelocity = 0.035f,
    };

    /// <summary>
    /// The hidden templates the controller copies at its start: smoke per wheel on asphalt and sand, and the contact sparks.
    /// </summary>
    public static void AuthorTemplates(GameScene scene, SceneObject vehicle, TorvCarControllerV2 controller)
    {
        var root = scene.CreateObject("Effect Templates", vehicle);
        controller.wheelSlipAsphalt = Template(scene, root, "Wheel Smoke", AsphaltSmoke());
        controller.wheelSlipSand = Template(scene, root, "Wheel Dust", SandDust());
        controller.contactSparkle = Template(scene, root, "Contact Sparks", Sparks());
        root.SetActive(false);
    }

    private static SceneObject Template(GameScene scene, SceneObject root, string name, ParticleEmitter look)
    {
        var obj = scene.CreateObject(name, root);
        obj.AddComponent(look);
        return obj;
    }

    /// <summary>An exhaust emitter at each stack top (in the parent's axes).</summary>
    public static ParticleEmitter[] AddExhaust(GameScene scene, SceneObject parent, params Vector3[] stackTops)
    {
        var emitters = new ParticleEmitter[stackTops.Length];
        for (var i = 0; i < stackTops.Length; i++)
        {
            var obj = scene.CreateObject("Exhaust" + i, parent);
            obj.Transform.LocalPosition = stackTops[i];
            emitters[i] = obj.AddComponent(Exhaust());
        }
        return emitters;
    }

    // ---- tyre marks ----

    /// <summary>
    /// The scene's tyre marks, blended onto the ground. <paramref name="groundOffset"/> lifts them off
    /// the colliders the wheels touch: above the drawn road where it rides over its collider.
    /// </summary>
    public static TorvSkidmarks Skidmarks(GameScene scene, float groundOffset = 0.02f)
    {
        var obj = scene.CreateObject("Skidmarks");
        obj.AddComponent(new MeshRenderer
        {
            Material = new Material("skidmarks", Color.White) { Transparent = true, Unlit = true, Gloss = 0f, DepthBias = 2e-5f },
            CastShadows = false,
        });
        return obj.AddComponent(new TorvSkidmarks { groundOffset = groundOffset });
    }
}
