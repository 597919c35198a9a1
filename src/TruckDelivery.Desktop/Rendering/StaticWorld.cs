using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// The active scene's static world as merged chunks (see <see cref="StaticMerge"/>), made when the
/// renderer first meets the scene and kept on the GPU while the scene lasts. Culling tests a
/// chunk's box against a camera's planes and its draw distance.
/// </summary>
internal sealed class StaticWorld
{
    private readonly GpuResources _gpu;
    private object? _scene;
    private List<StaticChunk> _chunks = new();

    public StaticWorld(GpuResources gpu) => _gpu = gpu;

    public IReadOnlyList<StaticChunk> Chunks => _chunks;

    /// <summary>Merges the scene's static renderers the first time it is drawn; lets the last scene's chunks go.</summary>
    public void Follow(GameRuntime runtime)
    {
        var scene = runtime.ActiveScene;
        if (ReferenceEquals(scene, _scene)) return;
        foreach (var chunk in _chunks) _gpu.Forget(chunk.Mesh);
        _scene = scene;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _chunks = scene == null ? new List<StaticChunk>() : StaticMerge.Merge(runtime.ComponentsOfType<MeshRenderer>());
        foreach (var chunk in _chunks) _gpu.Keep(chunk.Mesh);
        if (_chunks.Count > 0)
        {
            var triangles = 0;
            foreach (var chunk in _chunks) triangles += chunk.Mesh.TriangleCount;
            Log.Info($"render: static world merged into {_chunks.Count} chunks, {triangles / 1000}k triangles, in {RenderStats.Elapsed(started):F0} ms");
        }
    }

    /// <summary>Whether a box lies wholly outside one of the planes (world space, normals inward).</summary>
    public static bool BoxOutside(ReadOnlySpan<Vector4> planes, Vector3 min, Vector3 max)
    {
        foreach (var p in planes)
        {
            // The corner furthest along the plane's normal.
            var x = p.X >= 0f ? max.X : min.X;
            var y = p.Y >= 0f ? max.Y : min.Y;
            var z = p.Z >= 0f ? max.Z : min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0f) return true;
        }
        return false;
    }

    /// <summary>Distance from a point to a box, 0 inside it.</summary>
    public static float DistanceToBox(Vector3 point, Vector3 min, Vector3 max) =>
        Vector3.Distance(point, Vector3.Clamp(point, min, max));
}
