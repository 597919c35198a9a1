using System.Numerics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Cameras;

/// <summary>
/// The settings of a rear-view mirror, on the mirror's parent object. Its children are the
/// mirror surface (<see cref="MirrorSurface"/>) and the reflection camera
/// (<see cref="MirrorCameraScript"/>) that draws what the surface shows.
/// </summary>
public sealed class MirrorScript : Component
{
    /// <summary>The layer the reflection never draws.</summary>
    public const int SkippedLayer = 4;

    public int MaximumPerPixelLights = 2;
    public int TextureSize = 768;
    public float ClipPlaneOffset = 0.07f;
    public float FarClipPlane = 1000f;
    public int ReflectLayers = ~0;
    // Kept with the mirror's settings; our renderer has no lens flares, per-pixel light budget or
    // recursive mirrors, so these three change nothing.
    public bool AddFlareLayer;
    public bool NormalIsForward = true;
    public float AspectRatio;
    public bool MirrorRecursion;
}

/// <summary>
/// The mirror's visible surface: a quad whose material shows the reflection camera's picture.
/// Its size is the quad's full width and height in local X and Y; it faces local +Z.
/// </summary>
public sealed class MirrorSurface : Component
{
    public Vector2 Size = new(0.6f, 0.2f);
    public MeshRenderer? Renderer;
    private MirrorCameraScript? _camera;

    public MirrorCameraScript? ReflectionCamera => _camera;

    protected override void Start()
    {
        Renderer ??= GetComponent<MeshRenderer>();
        var parent = Transform.Parent;
        if (parent != null)
            foreach (var sibling in parent.Children)
            {
                var script = sibling.Owner.GetComponent<MirrorCameraScript>();
                if (script == null) continue;
                _camera = script;
                script.Surface = this;
                break;
            }
        if (_camera == null) Log.Warning("Child script (MirrorCameraScript) should be in sibling object");
    }

    protected override void LateUpdate()
    {
        var material = Renderer?.Material;
        if (material != null && _camera?.Texture != null && material.RenderTexture != _camera.Texture)
            material.RenderTexture = _camera.Texture;
    }

    /// <summary>
    /// The mirror's quad: faces +Z, u runs along local -X and v along +Y, which is how a picture
    /// flipped left to right lands on it the right way round.
    /// </summary>
    public static Mesh BuildQuad(Vector2 size, string name = "mirror surface")
    {
        var w = size.X / 2f;
        var h = size.Y / 2f;
        var mb = new MeshBuilder();
        mb.AddQuad(new Vector3(w, -h, 0f), new Vector3(w, h, 0f), new Vector3(-w, h, 0f), new Vector3(-w, -h, 0f), Color.White);
        return mb.ToMesh(name);
    }
}

/// <summary>
/// The reflection camera. Each frame it takes the viewer's eye mirrored in the mirror's plane,
/// looks back through the mirror rectangle with a frustum whose near plane lies on that plane
/// (so nothing in front of the glass is drawn), and draws into a square texture of the settings'
/// size, flipped left to right (which also turns the culling of faces round), as a mirror shows it.
/// </summary>
public sealed class MirrorCameraScript : Component
{
    private static int _instances;

    public Camera? ReflectionCamera;
    public MirrorSurface? Surface;
    private MirrorScript? _settings;
    private readonly int _number = Interlocked.Increment(ref _instances);

    public RenderTexture? Texture { get; private set; }

    protected override void Awake()
    {
        ReflectionCamera ??= GetComponent<Camera>();
        _settings = GetComponentInParent<MirrorScript>();
        EnsureTexture();
    }

    private void EnsureTexture()
    {
        var size = Math.Max(16, _settings?.TextureSize ?? 768);
        if (Texture != null && Texture.Width == size) return;
        Texture = new RenderTexture(size, size, "MirrorRenderTexture_" + _number);
        if (ReflectionCamera == null) return;
        ReflectionCamera.TargetTexture = Texture;
        ReflectionCamera.Enabled = true;
    }

    protected override void LateUpdate()
    {
        var cam = ReflectionCamera;
        var surface = Surface;
        var viewer = Camera.Main(Runtime);
        if (cam == null || surface == null || viewer == null || _settings == null) return;
        EnsureTexture();

        var s = surface.Transform;
        var normal = _settings.NormalIsForward ? s.Forward : s.Up;
        var up = _settings.NormalIsForward ? s.Up : -s.Forward;
        var eye = viewer.Transform.Position;
        var distance = Vector3.Dot(eye - s.Position, normal);
        // From behind the glass there is nothing to see in it.
        if (distance <= 0.01f) return;

        cam.Transform.SetPositionAndRotation(eye - 2f * distance * normal, Rotation.LookRotation(normal, up));
        cam.ClearFlags = viewer.ClearFlags;
        cam.BackgroundColor = viewer.BackgroundColor;
        cam.UseFog = viewer.UseFog;
        cam.FarClip = _settings.FarClipPlane;
        cam.CullingMask = _settings.ReflectLayers & ~(1 << MirrorScript.SkippedLayer);
        cam.FlipHorizontally = true;
        cam.CustomProjection = Projection(cam.ViewMatrix, s, surface.Size, distance);
    }

    /// <summary>An off-centre frustum through the mirror rectangle, near plane on the glass (moved out by the clip offset).</summary>
    private Matrix4x4 Projection(in Matrix4x4 view, Transform surface, Vector2 size, float distance)
    {
        var near = distance + _settings!.ClipPlaneOffset;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var (sx, sy) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var corner = surface.TransformPoint(new Vector3(sx * size.X / 2f, sy * size.Y / 2f, 0f));
            var p = Vector3.Transform(corner, view);
            if (p.Z <= 1e-4f) continue;
            var k = near / p.Z;
            left = MathF.Min(left, p.X * k);
            right = MathF.Max(right, p.X * k);
            bottom = MathF.Min(bottom, p.Y * k);
            top = MathF.Max(top, p.Y * k);
        }
        if (right - left < 1e-5f || top - bottom < 1e-5f) return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(1f, 1f, near, _settings.FarClipPlane);
        return Matrix4x4.CreatePerspectiveOffCenterLeftHanded(left, right, bottom, top, near, MathF.Max(near + 1f, _settings.FarClipPlane));
    }
}
