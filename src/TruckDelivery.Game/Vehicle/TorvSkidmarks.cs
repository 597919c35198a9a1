using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Vehicle;

/// <summary>
/// The scene's tyre marks. Slipping wheels add one section per physics step; the sections live in a
/// ring of <see cref="maxMarks"/>, the oldest overwritten first. Each section names the one before it
/// in its mark, and every section whose predecessor still lives in the ring is drawn as a quad from
/// it, black with the slip's strength as alpha. The mesh is rebuilt once, after the frame's updates,
/// into buffers made at start.
/// </summary>
public sealed class TorvSkidmarks : Component
{
    /// <summary>One ring entry: a point of a mark and its two edge points.</summary>
    public struct markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        /// <summary>The across-track direction, with 1.</summary>
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        public float intensity;
        /// <summary>Section number of the one before it in its mark; -1 for a mark's first.</summary>
        public int lastIndex;
    }

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    /// <summary>Sections added since start; section k lives in slot k mod <see cref="maxMarks"/>.</summary>
    public int numMarks;
    public markSection[] skidmarks = [];
    public bool updated;

    private QuadListMesh? _quads;

    /// <summary>Quads drawn after the last rebuild.</summary>
    public int DrawnSegments => _quads?.Count ?? 0;

    public Mesh? MarkMesh => _quads?.Mesh;

    protected override void Start()
    {
        skidmarks = new markSection[maxMarks];
        _quads = new QuadListMesh(maxMarks, "skidmarks");
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Mesh = _quads.Mesh;
        // Sections are in world positions: the mesh must be drawn as it is.
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Adds a section at <paramref name="pos"/> and returns its number, or -1 for a negative
    /// intensity (nothing is added). Pass -1 to begin a mark, or the number the last call returned
    /// to go on with it.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f) return -1;
        ref var curr = ref skidmarks[numMarks % maxMarks];
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            ref var last = ref skidmarks[lastIndex % maxMarks];
            // Two sections on one spot have no direction between them: the quad is then a line, not NaN.
            var across = Mathf.NormalizedOrZero(Vector3.Cross(curr.pos - last.pos, normal));
            var half = across * markWidth * 0.5f;
            curr.posl = curr.pos + half;
            curr.posr = curr.pos - half;
            curr.tangent = new Vector4(across, 1f);
            // A mark's first section takes its edges from its second: the first segment has no length.
            if (last.lastIndex == -1)
            {
                last.tangent = curr.tangent;
                last.posl = curr.posl;
                last.posr = curr.posr;
            }
        }
        var number = numMarks;
        numMarks++;
        updated = true;
        return number;
    }

    // After every per-frame step: one rebuild for all the sections the frame added.
    protected override void LateUpdate()
    {
        if (updated) Rebuild();
    }

    /// <summary>Redraws the mesh from the ring: a quad for every section whose predecessor still lives in it.</summary>
    public void Rebuild()
    {
        if (_quads == null) return;
        updated = false;
        var slots = Math.Min(numMarks, maxMarks);
        var oldest = numMarks - maxMarks;
        var k = 0;
        for (var i = 0; i < slots; i++)
        {
            ref var curr = ref skidmarks[i];
            if (curr.lastIndex == -1 || curr.lastIndex <= oldest) continue;
            ref var last = ref skidmarks[curr.lastIndex % maxMarks];
            var near = Color.Black.WithAlpha(last.intensity);
            var far = Color.Black.WithAlpha(curr.intensity);
            _quads.SetQuad(k++,
                new QuadCorner(last.posl, last.normal, near, new Vector2(0f, 0f)),
                new QuadCorner(last.posr, last.normal, near, new Vector2(1f, 0f)),
                new QuadCorner(curr.posl, curr.normal, far, new Vector2(0f, 1f)),
                new QuadCorner(curr.posr, curr.normal, far, new Vector2(1f, 1f)));
        }
        _quads.Apply(k);
    }
}
