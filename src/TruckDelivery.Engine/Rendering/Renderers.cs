using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>Drawn by cameras whose culling mask has this layer bit.</summary>
    public int RenderLayer { get; set; }
    /// <summary>Drawn into the sun's depth map. Flat ground gains nothing from it: nothing lies under it to shade.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Part of the fixed world: it never moves, hides or changes once its scene is loaded, so a
    /// renderer may merge it with the rest of the static world (<see cref="StaticMerge"/>).
    /// </summary>
    public bool Static { get; set; }

    /// <summary>Set by <see cref="StaticMerge"/>: the renderer's triangles are drawn with a merged chunk, not on their own.</summary>
    public bool Merged { get; internal set; }

    /// <summary>
    /// Beyond this distance from the eye, metres, it is not drawn (small props a player would not
    /// miss far off); 0 draws it at any distance.
    /// </summary>
    public float DrawDistance { get; set; }
}

public enum LightType { Directional, Point, Spot }

public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Full width of a spot light's cone, degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    /// <summary>
    /// Whether it lights what is around it. A lamp that only glows (a brake or indicator lamp,
    /// through its <see cref="LampGlow"/>) leaves the few lights a renderer shades with to the
    /// ones that light the road.
    /// </summary>
    public bool Illuminates { get; set; } = true;
}

/// <summary>
/// Makes a lamp's surface glow with its light: the material's emission is the glow colour times
/// the light's intensity while the light is on, and black while it is off. The lamp keeps its own
/// material, so lamps of one vehicle glow apart.
/// </summary>
public sealed class LampGlow : Component
{
    public Light? Light { get; set; }
    public Material? Material { get; set; }
    /// <summary>Emission at intensity 1.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Brightest the glow gets, in intensity.</summary>
    public float MaxIntensity { get; set; } = 4f;

    /// <summary>The light's glow this frame: 0 off, its intensity (up to the cap) on.</summary>
    public float Level => Light is { IsActiveAndEnabled: true } light ? Math.Clamp(light.Intensity, 0f, MaxIntensity) : 0f;

    protected internal override void Awake()
    {
        Light ??= GetComponent<Light>();
        Material ??= GetComponent<MeshRenderer>()?.Material;
    }

    protected internal override void LateUpdate()
    {
        if (Material != null) Material.Emission = Color.Scaled(Level);
    }
}

public enum CameraClear { Sky, SolidColor, DepthOnly }

/// <summary>
/// A viewpoint. The enabled camera with the highest depth that draws to the screen is the main
/// view; cameras with a target texture draw into it first.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            MainMayChange();
        }
    }

    public RenderTexture? TargetTexture
    {
        get => _targetTexture;
        set
        {
            _targetTexture = value;
            MainMayChange();
        }
    }

    private float _depth;
    private RenderTexture? _targetTexture;
    /// <summary>Normalised screen area, origin top left.</summary>
    public RectF Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>Bit per render layer; all by default.</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>Front and back faces swap (a mirrored view).</summary>
    public bool InvertCulling { get; set; }
    /// <summary>Mirror the picture left to right when drawing.</summary>
    public bool FlipHorizontally { get; set; }
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 50f;
    /// <summary>Whether the scene's haze applies: off for a map seen from high above.</summary>
    public bool UseFog { get; set; } = true;

    /// <summary>A camera drawing into a texture redraws only every this many frames (a minimap needs few).</summary>
    public int RenderInterval { get; set; } = 1;

    /// <summary>When set, replaces the projection built from the fields above (oblique mirror clip).</summary>
    public Matrix4x4? CustomProjection { get; set; }

    public float Aspect(ScreenInfo screen)
    {
        if (TargetTexture != null) return (float)TargetTexture.Width / TargetTexture.Height;
        var w = screen.Width * Viewport.Width;
        var h = screen.Height * Viewport.Height;
        return h > 0 ? w / h : 1f;
    }

    /// <summary>World to camera space: +Z ahead, +Y up, +X right.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAtLeftHanded(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    public Matrix4x4 ProjectionMatrix(ScreenInfo screen)
    {
        if (CustomProjection is { } custom) return custom;
        var aspect = Aspect(screen);
        if (Orthographic)
            return Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2f * aspect, OrthographicSize * 2f, NearClip, FarClip);
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Mathf.Clamp(FieldOfView, 1f, 179f) * Mathf.Deg2Rad, aspect, NearClip, FarClip);
    }

    /// <summary>Screen pixel (origin top left) and depth in front of the camera; z &lt; 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, ScreenInfo screen)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(screen));
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(0, 0, view.Z);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var vx = Viewport.X * screen.Width;
        var vy = Viewport.Y * screen.Height;
        var vw = Viewport.Width * screen.Width;
        var vh = Viewport.Height * screen.Height;
        return new Vector3(vx + (ndc.X * 0.5f + 0.5f) * vw, vy + (0.5f - ndc.Y * 0.5f) * vh, view.Z);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, ScreenInfo screen)
    {
        var vw = Viewport.Width * screen.Width;
        var vh = Viewport.Height * screen.Height;
        var nx = ((pixel.X - Viewport.X * screen.Width) / vw) * 2f - 1f;
        var ny = 1f - ((pixel.Y - Viewport.Y * screen.Height) / vh) * 2f;
        if (!Matrix4x4.Invert(ViewMatrix * ProjectionMatrix(screen), out var inverse)) return (Transform.Position, Transform.Forward);
        var near = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }

    /// <summary>The main view: the enabled, screen-drawing camera with the highest depth (tagged main first).</summary>
    public static Camera? Main(GameRuntime runtime) => runtime.MainCamera.Get(runtime);

    internal override void EnabledChanged() => MainMayChange();

    private void MainMayChange() => Owner?.Runtime.MainCamera.Changed();

    internal static Camera? FindMain(LiveComponents<Camera> cameras)
    {
        Camera? best = null;
        foreach (var camera in cameras)
        {
            if (!camera.Enabled || camera.TargetTexture != null) continue;
            if (best == null || camera.Depth > best.Depth ||
                camera.Depth == best.Depth && camera.Tag == MainCameraTag && best.Tag != MainCameraTag)
                best = camera;
        }
        return best;
    }
}

/// <summary>
/// The main camera between asks: worked out again in each new frame, and at once when a camera
/// comes or goes, or changes what the choice reads (enabled, depth, target texture, its tag).
/// </summary>
internal sealed class MainCameraCache
{
    private Camera? _main;
    private int _frame = -1;
    private int _camerasVersion = -1;
    private int _changes;
    private int _seenChanges = -1;

    public void Changed() => _changes++;

    public Camera? Get(GameRuntime runtime)
    {
        var cameras = runtime.ComponentsOfType<Camera>();
        var frame = runtime.Clock.FrameCount;
        if (frame == _frame && cameras.Version == _camerasVersion && _changes == _seenChanges) return _main;
        _main = Camera.FindMain(cameras);
        _frame = frame;
        _camerasVersion = cameras.Version;
        _seenChanges = _changes;
        return _main;
    }
}
