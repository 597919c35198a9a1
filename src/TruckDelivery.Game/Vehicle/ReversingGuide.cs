using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Vehicle;

/// <summary>
/// While the player backs up with the trailer coupled, two thin lines on the road show where the
/// trailer's rear corners will go if the wheel stays as it is (<see cref="TrailerPath"/>), in the
/// chase and cab views. The CONTROLS page turns it off.
/// </summary>
public sealed class ReversingGuide : Component
{
    public const int Points = 24;
    /// <summary>Metres the truck backs up over the drawn path.</summary>
    public const float Length = 8f;
    public const float LineWidth = 0.22f;
    /// <summary>Above the road, so the lines are not lost in it.</summary>
    private const float Lift = 0.05f;

    public MeshRenderer? Renderer;

    private readonly Vector2[] _left = new Vector2[Points];
    private readonly Vector2[] _right = new Vector2[Points];
    private readonly Vector3[] _ground = new Vector3[Points];
    private Mesh? _mesh;
    private Func<Collider, bool>? _groundOnly;
    private TorvCarControllerV2? _truck;
    private TorvTruckTrailer? _trailer;
    private HitchJoint? _hitch;
    private BoxCollider? _trailerBox;
    private TorvCamManager? _cameras;
    private float _rearAxles;

    /// <summary>Whether the lines were drawn this frame.</summary>
    public bool Showing => Renderer is { Enabled: true };

    /// <summary>The rig the lines were last worked out for.</summary>
    public RigGeometry Rig { get; private set; }

    /// <summary>The last rear corners drawn, on the ground (x, z).</summary>
    public ReadOnlySpan<Vector2> Left => _left;
    public ReadOnlySpan<Vector2> Right => _right;

    protected override void Start()
    {
        _groundOnly = c => !c.IsTrigger && c.AttachedRigidbody == null;
        _mesh = BuildMesh();
        if (Renderer != null)
        {
            Renderer.Mesh = _mesh;
            Renderer.Enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        if (Renderer == null || _mesh == null) return;
        var show = Wanted();
        if (Renderer.Enabled != show) Renderer.Enabled = show;
        if (!show) return;

        var truck = _truck!;
        var pose = PoseOf(truck.Transform, _trailer!.Transform, _rearAxles);
        var steer = (truck.FrontLeftWheelCollider!.SteerAngle + truck.FrontRightWheelCollider!.SteerAngle) / 2f;
        TrailerPath.Trace(Rig, pose, steer, Length, _left, _right);

        // The lines live in a frame at the truck, so the renderer's bounds of them stay true.
        var origin = truck.Transform.Position;
        Transform.Position = origin;
        Transform.Rotation = Quaternion.Identity;
        var height = _trailer.Transform.Position.Y;
        Lay(_left, origin, height, 0);
        Lay(_right, origin, height, 2 * Points);
        _mesh.MarkChanged();
    }

    private bool Wanted()
    {
        var pm = PlayManager.instance;
        if (pm?.PlayerControle == null || !DrivingAidOn()) return false;
        if (!Track(pm.PlayerControle)) return false;
        var truck = _truck!;
        if (!truck.canControl || _hitch is not { IsAttached: true } || !_trailer!.Owner.ActiveInHierarchy) return false;
        _cameras ??= FindObjectOfType<TorvCamManager>();
        if (_cameras is not { cameraChangeCount: TorvCamManager.ModeChase or TorvCamManager.ModeInterior or TorvCamManager.ModeCockpit } || _cameras.ShowRunning)
            return false;
        // Backing up, or stopped in the backward pedal mode and about to.
        var backward = pm.GBI is { ActiveInHierarchy: true };
        var ahead = truck.rigid != null ? Vector3.Dot(truck.rigid.Velocity, truck.Transform.Forward) : 0f;
        return truck.reversing || backward && ahead < 0.5f;
    }

    private bool DrivingAidOn() => Ui.DrivingAidSettings.ReversingGuide(Runtime.Prefs);

    /// <summary>Takes the truck's trailer and works out the rig's geometry once per truck.</summary>
    private bool Track(TorvCarControllerV2 truck)
    {
        if (truck == _truck) return _trailer != null && _hitch != null && Rig.Wheelbase > 0f;
        _truck = truck;
        _trailer = truck.GetComponentInChildren<TorvTruckTrailer>(includeInactive: true);
        _hitch = _trailer?.GetComponent<HitchJoint>();
        _trailerBox = _trailer?.GetComponent<BoxCollider>();
        if (_trailer == null || _hitch == null) return false;
        Rig = GeometryOf(truck, _trailer, _hitch, _trailerBox, out _rearAxles);
        return Rig.Wheelbase > 0f;
    }

    /// <summary>The rig's geometry from its wheels, its fifth wheel and the trailer's box, as built.</summary>
    public static RigGeometry GeometryOf(TorvCarControllerV2 truck, TorvTruckTrailer trailer, HitchJoint hitch, BoxCollider? box, out float rearAxles)
    {
        var t = truck.Transform;
        float Z(WheelCollider? w) => w != null ? t.InverseTransformPoint(w.Transform.Position).Z : 0f;
        var front = (Z(truck.FrontLeftWheelCollider) + Z(truck.FrontRightWheelCollider)) / 2f;
        var rear = Z(truck.RearLeftWheelCollider) + Z(truck.RearRightWheelCollider);
        foreach (var w in truck.ExtraRearWheelsCollider) rear += Z(w);
        rear /= 2 + truck.ExtraRearWheelsCollider.Length;
        rearAxles = rear;
        // The kingpin where the trailer is hitched, in each body's own frame.
        var kingpinOnTrailer = hitch.Anchor.Z;
        var kingpinOnTruck = t.InverseTransformPoint(hitch.WorldAnchor).Z;
        var axles = 0f;
        foreach (var w in trailer.wheelColliders) axles += trailer.Transform.InverseTransformPoint(w.Transform.Position).Z;
        axles /= Math.Max(1, trailer.wheelColliders.Length);
        var rearEnd = box != null ? box.Center.Z - box.Size.Z / 2f : axles;
        var halfWidth = box != null ? box.Size.X / 2f : 1.25f;
        return new RigGeometry(front - rear, kingpinOnTruck - rear, kingpinOnTrailer - axles, axles - rearEnd, halfWidth);
    }

    /// <summary>Where the rig stands now, on the ground: the truck's rear axles at <paramref name="rearAxles"/> along it.</summary>
    public static RigPose PoseOf(Transform truck, Transform trailer, float rearAxles)
    {
        var axles = truck.TransformPoint(new Vector3(0f, 0f, rearAxles));
        return new RigPose(new Vector2(axles.X, axles.Z), Heading(truck), Heading(trailer));
    }

    private static float Heading(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z);
    }

    private void Lay(Vector2[] curve, Vector3 origin, float height, int first)
    {
        var vertices = _mesh!.Vertices;
        for (var i = 0; i < Points; i++)
        {
            var p = curve[i];
            var y = height;
            if (Runtime.Physics.Raycast(new Vector3(p.X, height + 2.5f, p.Y), -Vector3.UnitY, 6f, out var hit, _groundOnly)) y = hit.Point.Y;
            _ground[i] = new Vector3(p.X, y + Lift, p.Y) - origin;
        }
        var side = Vector3.UnitX * (LineWidth / 2f);
        for (var i = 0; i < Points; i++)
        {
            // Across the line; where the path stopped (a jackknife) the points sit on one another and keep the last.
            var along = _ground[Math.Min(Points - 1, i + 1)] - _ground[Math.Max(0, i - 1)];
            var across = new Vector3(along.Z, 0f, -along.X);
            if (across.LengthSquared() > 1e-8f) side = Vector3.Normalize(across) * (LineWidth / 2f);
            vertices[first + 2 * i] = _ground[i] - side;
            vertices[first + 2 * i + 1] = _ground[i] + side;
        }
    }

    /// <summary>Two ribbons of <see cref="Points"/> pairs, seen from above and below, fading toward their far end.</summary>
    private static Mesh BuildMesh()
    {
        var count = 4 * Points;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Color[count];
        var triangles = new List<int>();
        for (var curve = 0; curve < 2; curve++)
        {
            var first = curve * 2 * Points;
            for (var i = 0; i < Points; i++)
            {
                var fade = 1f - 0.6f * i / (Points - 1);
                colors[first + 2 * i] = colors[first + 2 * i + 1] = new Color(1f, 1f, 1f, fade);
                normals[first + 2 * i] = normals[first + 2 * i + 1] = Vector3.UnitY;
                if (i == Points - 1) continue;
                int a = first + 2 * i, b = a + 1, c = a + 2, d = a + 3;
                triangles.AddRange([a, c, b, b, c, d, a, b, c, b, d, c]);
            }
        }
        // The renderer takes a mesh's bounds when it first uploads it: start them as wide as the lines can reach.
        vertices[0] = new Vector3(-40f, -10f, -40f);
        vertices[count - 1] = new Vector3(40f, 10f, 40f);
        return new Mesh("reversing guide")
        {
            Vertices = vertices,
            Normals = normals,
            Colors = colors,
            Triangles = triangles.ToArray(),
            Dynamic = true,
        };
    }
}
