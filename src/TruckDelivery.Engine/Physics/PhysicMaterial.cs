namespace TruckDelivery.Engine.Physics;

/// <summary>How two materials' values meet at a contact; the higher mode of the two wins (Maximum over Multiply over Minimum over Average).</summary>
public enum PhysicMaterialCombine { Average = 0, Minimum = 1, Multiply = 2, Maximum = 3 }

/// <summary>
/// Surface friction and bounce of a collider. Shared materials are loaded by name from a registry
/// the game fills; a collider's <see cref="Collider.Material"/> is its own copy, named after the
/// original with " (Instance)" appended, so game code can tell surfaces apart by name.
/// </summary>
public sealed class PhysicMaterial
{
    public const string GrassName = "TorvGrassPhysics";
    public const string SandName = "TorvSandPhysics";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<PhysicMaterial>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, PhysicMaterial> Loaded = new(StringComparer.Ordinal);

    /// <summary>What a collider without a material uses. Never handed out for editing.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    static PhysicMaterial()
    {
        Factories[GrassName] = () => new PhysicMaterial(GrassName) { DynamicFriction = 0.6f, StaticFriction = 0.6f };
        Factories[SandName] = () => new PhysicMaterial(SandName) { DynamicFriction = 0.5f, StaticFriction = 0.5f };
    }

    public PhysicMaterial(string name = "New PhysicMaterial") => Name = name;

    public string Name { get; set; }
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>0 absorbs an impact, 1 bounces back at the same speed.</summary>
    public float Bounciness { get; set; }

    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    public PhysicMaterial Clone(string? name = null) => new(name ?? Name)
    {
        DynamicFriction = DynamicFriction,
        StaticFriction = StaticFriction,
        Bounciness = Bounciness,
        FrictionCombine = FrictionCombine,
        BounceCombine = BounceCombine,
    };

    /// <summary>Makes <paramref name="name"/> loadable; a later registration of the same name replaces the earlier one.</summary>
    public static void Register(string name, Func<PhysicMaterial> factory)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate)
        {
            Factories[name] = factory;
            Loaded.Remove(name);
        }
    }

    public static bool IsRegistered(string name)
    {
        lock (Gate) return Factories.ContainsKey(name);
    }

    /// <summary>The shared material of this name (the same object on every call), or null when none is registered.</summary>
    public static PhysicMaterial? Load(string name)
    {
        lock (Gate)
        {
            if (Loaded.TryGetValue(name, out var material)) return material;
            if (!Factories.TryGetValue(name, out var factory)) return null;
            material = factory();
            material.Name = name;
            Loaded[name] = material;
            return material;
        }
    }

    internal static float Combine(float a, PhysicMaterialCombine modeA, float b, PhysicMaterialCombine modeB)
    {
        var mode = modeA > modeB ? modeA : modeB;
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    public override string ToString() => Name;
}
