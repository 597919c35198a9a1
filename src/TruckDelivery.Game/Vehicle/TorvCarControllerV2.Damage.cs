using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Vehicle;

// Hard knocks: sparks at the impact, dents in the body meshes near it, and the repair that eases them out.
public sealed partial class TorvCarControllerV2
{
    private void DamageInit()
    {
        if (deformableMeshFilters.Length == 0) deformableMeshFilters = CollectDeformableMeshes();
        // Each dented renderer bends a mesh of its own, never one it shares with other renderers
        // (the wheels of a truck share one), and keeps it in a buffer that can be refreshed.
        foreach (var renderer in deformableMeshFilters)
        {
            if (renderer.Mesh == null) continue;
            renderer.Mesh = renderer.Mesh.Clone();
            renderer.Mesh.Dynamic = true;
        }
        MakeOriginalMeshData();

        var look = contactSparkle?.GetComponent<ParticleEmitter>();
        if (look == null || maximumContactSparkle <= 0 || allContactParticles == null) return;
        for (var i = 0; i < maximumContactSparkle; i++)
        {
            var spark = CopyEffect(contactSparkle!, look, allContactParticles);
            spark.Transform.SetPositionAndRotation(Transform.Position, Quaternion.Identity);
            contactSparkeList.Add(spark);
        }
    }

    /// <summary>The active meshes of the vehicle, in child order, but the four wheel models themselves.</summary>
    private MeshRenderer[] CollectDeformableMeshes()
    {
        var found = new List<MeshRenderer>();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            var t = renderer.Transform;
            if (t == FrontLeftWheelTransform || t == FrontRightWheelTransform || t == RearLeftWheelTransform || t == RearRightWheelTransform) continue;
            found.Add(renderer);
        }
        return found.ToArray();
    }

    private void MakeOriginalMeshData()
    {
        originalMeshData = new originalMeshVerts[deformableMeshFilters.Length];
        for (var i = 0; i < originalMeshData.Length; i++)
            originalMeshData[i] = new originalMeshVerts { meshVerts = (Vector3[])(deformableMeshFilters[i].Mesh?.Vertices.Clone() ?? Array.Empty<Vector3>()) };
    }

    // The collision handler (the .Crash part) plays the crash and hands a hard knock on.
    partial void CrashDamage(Collision collision) => Knock(collision.RelativeVelocity, collision.Contacts);

    /// <summary>
    /// The damage of a knock with the other side moving at <paramref name="relativeVelocity"/> against
    /// this vehicle at <paramref name="contacts"/> (world points, normals toward this vehicle): sparks at
    /// the first contact and dents round every contact. A knock without contacts or under
    /// <see cref="minimumCollisionForce"/>, or with the damage off, does nothing.
    /// </summary>
    public void Knock(Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
    {
        if (!useDamage || contacts.Count == 0 || relativeVelocity.Length() < minimumCollisionForce) return;

        var first = contacts[0];
        Sparks(first.Point);

        // Knocks along the vehicle's up axis (a landing, a bump from below) do not dent it.
        var normal = first.Normal;
        var impact = relativeVelocity * (1f - MathF.Abs(Vector3.Dot(Transform.Up, normal)));
        var strength = impact.Length();
        var cos = strength > 1e-6f ? MathF.Abs(Vector3.Dot(normal, impact / strength)) : 0f;
        if (strength * cos < minimumCollisionForce) return;

        sleep = false;
        localVector = Transform.InverseTransformDirection(impact) * (damageMultiplier / 50f);
        if (originalMeshData.Length != deformableMeshFilters.Length) MakeOriginalMeshData();
        for (var i = 0; i < deformableMeshFilters.Length; i++)
        {
            var renderer = deformableMeshFilters[i];
            if (renderer.Mesh == null) continue;
            DeformMesh(renderer.Mesh, originalMeshData[i].meshVerts, contacts, cos / renderer.Transform.LossyScale.X, renderer.Transform, rot);
        }
    }

    /// <summary>Pushes every vertex near a contact along the impact, less with distance, and keeps it within the limit.</summary>
    private void DeformMesh(Mesh mesh, Vector3[] original, IReadOnlyList<ContactPoint> contacts, float factor, Transform meshTransform, Quaternion rotation)
    {
        var vertices = mesh.Vertices;
        if (original.Length != vertices.Length) return;
        var radius = damageRadius;
        for (var c = 0; c < contacts.Count; c++)
        {
            var p = meshTransform.InverseTransformPoint(contacts[c].Point);
            for (var j = 0; j < vertices.Length; j++)
            {
                var d = Vector3.Distance(p, vertices[j]);
                if (d >= radius) continue;
                var push = localVector * ((radius - d) / radius) * factor + RandomUnitVector() * (randomizeVertices / 500f);
                vertices[j] += Vector3.Transform(push, rotation);
                if (maximumDamage <= 0f) continue;
                var offset = vertices[j] - original[j];
                if (offset.Length() > maximumDamage) vertices[j] = original[j] + Vector3.Normalize(offset) * maximumDamage;
            }
        }
        mesh.RecalculateNormals();
    }

    /// <summary>Starts the idle spark effects at the front of the pool at <paramref name="point"/>, up to the first one still playing.</summary>
    private void Sparks(Vector3 point)
    {
        for (var i = 0; i < contactSparkeList.Count; i++)
        {
            var spark = contactSparkeList[i];
            if (spark.IsPlaying) return;
            spark.Transform.Position = point;
            spark.Emitting = true;
            spark.Play();
        }
    }

    /// <summary>The repair: while <see cref="repairNow"/> is set, every vertex eases back to its undamaged place.</summary>
    public void Repair()
    {
        if (sleep || !repairNow) return;
        sleep = true;
        var step = 2f * Time.DeltaTime;
        if (originalMeshData.Length != deformableMeshFilters.Length) MakeOriginalMeshData();
        for (var i = 0; i < deformableMeshFilters.Length; i++)
        {
            var mesh = deformableMeshFilters[i].Mesh;
            var original = originalMeshData[i].meshVerts;
            if (mesh == null || original.Length != mesh.Vertices.Length) continue;
            var vertices = mesh.Vertices;
            for (var j = 0; j < vertices.Length; j++)
            {
                vertices[j] += (original[j] - vertices[j]) * step;
                if (Vector3.Distance(original[j], vertices[j]) >= minimumVertDistanceForDamagedMesh) sleep = false;
            }
            mesh.RecalculateNormals();
        }
        if (sleep) repairNow = false;
    }

    private Vector3 RandomUnitVector()
    {
        while (true)
        {
            var v = new Vector3((float)_noise.NextDouble() * 2f - 1f, (float)_noise.NextDouble() * 2f - 1f, (float)_noise.NextDouble() * 2f - 1f);
            var l = v.LengthSquared();
            if (l > 1e-6f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }
}
