using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Ui;

/// <summary>
/// A marker that shows an object on the minimap: an icon and colour, shown or hidden, removable.
/// </summary>
public sealed class MiniMapMarker : Component
{
    public string Icon { get; set; } = "pin";
    public Color Color { get; set; } = Color.Yellow;
    public float Size { get; set; } = 22f;
    /// <summary>Shown on the map; hidden markers keep their place in the list.</summary>
    public bool Visible { get; set; } = true;
    /// <summary>Stays on the rim, pointing the way, when the object is off the map.</summary>
    public bool ClampToEdge { get; set; } = true;
    /// <summary>The icon turns with the object's heading (the player's arrow).</summary>
    public bool FollowHeading { get; set; }
}

/// <summary>
/// The minimap: a north-up, top-down camera that follows a target and draws into a texture shown
/// by this element's image, with markers for chosen objects, a route line, and a corner or a
/// full-screen layout.
/// </summary>
public sealed class MiniMap : Component
{
    private readonly List<(UiElement Element, UiImage Image)> _icons = new();
    private readonly List<UiElement> _routeDots = new();
    private readonly List<Vector3> _route = new();
    private SceneObject? _routeLayer;
    private SceneObject? _markerLayer;
    private Camera? _camera;

    /// <summary>The object the map is centred on (the player's truck).</summary>
    public Transform? Target { get; set; }

    /// <summary>World units across the map.</summary>
    public float ViewSize { get; set; } = 400f;

    public float CameraHeight { get; set; } = 300f;

    public int TextureSize { get; set; } = 256;

    /// <summary>Full-screen layout instead of the corner one (the host panel decides the rectangles).</summary>
    public bool FullScreen { get; set; }

    public RenderTexture? Texture { get; private set; }

    public Camera? MapCamera => _camera;

    public Color RouteColor { get; set; } = new(0.2f, 0.7f, 1f, 0.95f);

    protected internal override void Awake()
    {
        Texture = new RenderTexture(TextureSize, TextureSize, "minimap");
        var image = GetComponent<UiImage>() ?? Owner.AddComponent(new UiImage());
        image.Sprite = new Sprite(Texture, "minimap");
        image.Color = Color.White;
        var cameraObject = Owner.Scene.CreateObject("MiniMap Camera");
        _camera = cameraObject.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = ViewSize / 2f,
            NearClip = 1f,
            FarClip = CameraHeight + 200f,
            TargetTexture = Texture,
            ClearFlags = CameraClear.SolidColor,
            BackgroundColor = new Color(0.2f, 0.32f, 0.18f),
            Depth = -10f,
            // Ten pictures a second: at driving speeds the map moves about a pixel between them.
            RenderInterval = 6,
            UseFog = false,
        });
        cameraObject.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
        // The route draws under the markers.
        _routeLayer = Owner.CreateChild("Route");
        _routeLayer.AddComponent<UiElement>().Stretch();
        _markerLayer = Owner.CreateChild("Markers");
        _markerLayer.AddComponent<UiElement>().Stretch();
    }

    protected internal override void OnDestroy()
    {
        if (_camera != null) Destroy(_camera.Owner);
    }

    /// <summary>The route to draw, as world points (replaces the last one; empty hides it).</summary>
    public void SetRoute(IReadOnlyList<Vector3> points)
    {
        _route.Clear();
        for (var i = 0; i < points.Count; i++) _route.Add(points[i]);
    }

    /// <summary>Where a world position falls on the map, 0..1 each way (top left 0,0); may be outside.</summary>
    public Vector2 MapPoint(Vector3 world)
    {
        var center = Target?.Position ?? Vector3.Zero;
        var d = world - center;
        return new Vector2(0.5f + d.X / ViewSize, 0.5f - d.Z / ViewSize);
    }

    protected internal override void LateUpdate()
    {
        if (_camera == null) return;
        _camera.OrthographicSize = ViewSize / 2f;
        var center = Target?.Position ?? Vector3.Zero;
        _camera.Transform.Position = center + new Vector3(0f, CameraHeight, 0f);
        _camera.Enabled = Owner.ActiveInHierarchy;
        PlaceMarkers();
        PlaceRoute();
    }

    private void PlaceMarkers()
    {
        var markers = Runtime.ComponentsOfType<MiniMapMarker>();
        // Reuse one UI icon per marker, in the order they are found.
        while (_icons.Count < markers.Count)
        {
            var obj = _markerLayer!.CreateChild("Marker");
            _icons.Add((obj.AddComponent<UiElement>(), obj.AddComponent(new UiImage { RaycastTarget = false })));
        }
        for (var i = 0; i < _icons.Count; i++)
        {
            var (element, image) = _icons[i];
            if (i >= markers.Count || !markers[i].Visible || !markers[i].Enabled)
            {
                image.Enabled = false;
                continue;
            }
            var marker = markers[i];
            var p = MapPoint(marker.Transform.Position);
            var outside = p.X < 0f || p.X > 1f || p.Y < 0f || p.Y > 1f;
            if (outside && !marker.ClampToEdge)
            {
                image.Enabled = false;
                continue;
            }
            p = new Vector2(Mathf.Clamp(p.X, 0.04f, 0.96f), Mathf.Clamp(p.Y, 0.04f, 0.96f));
            image.Enabled = true;
            image.Icon = marker.Icon;
            image.Color = marker.Color;
            image.RotationDegrees = marker.FollowHeading ? marker.Transform.EulerAngles.Y : 0f;
            element.Place(p, new Vector2(marker.Size, marker.Size), Vector2.Zero, new Vector2(0.5f, 0.5f));
        }
    }

    private void PlaceRoute()
    {
        // The route as dots every few metres of the visible part.
        var needed = 0;
        var step = ViewSize / 40f;
        for (var i = 0; i + 1 < _route.Count && needed < 200; i++)
        {
            var a = _route[i];
            var b = _route[i + 1];
            var length = Vector3.Distance(a, b);
            for (var t = 0f; t < length && needed < 200; t += step)
            {
                var p = MapPoint(Vector3.Lerp(a, b, t / MathF.Max(length, 1e-3f)));
                if (p.X < 0f || p.X > 1f || p.Y < 0f || p.Y > 1f) continue;
                Dot(needed++, p);
            }
        }
        for (var i = needed; i < _routeDots.Count; i++) _routeDots[i].Owner.SetActive(false);
    }

    private void Dot(int index, Vector2 p)
    {
        if (index >= _routeDots.Count)
        {
            var obj = _routeLayer!.CreateChild("Dot");
            var element = obj.AddComponent<UiElement>();
            obj.AddComponent(new UiImage { Color = RouteColor, CornerRadius = 3f, RaycastTarget = false });
            _routeDots.Add(element);
        }
        var dot = _routeDots[index];
        if (!dot.Owner.ActiveSelf) dot.Owner.SetActive(true);
        dot.Place(p, new Vector2(6f, 6f), Vector2.Zero, new Vector2(0.5f, 0.5f));
    }
}
