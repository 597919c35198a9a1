using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Traffic;

/// <summary>
/// Brings back a traffic car that has left the roads for good: fallen off the world, lying on
/// its side or roof, far from any lane, or stuck for a minute although it kept backing up. It is
/// put back on its own path at a waypoint the camera does not see and no vehicle or job trigger
/// stands on, facing along the lane; while it can still be seen where it is, it waits a while first.
/// </summary>
public sealed class TrafficPutBack : Component
{
    /// <summary>A car that covered less than <see cref="progressDistance"/> in this time is stuck.</summary>
    public float stuckFor = 60f;
    public float progressDistance = 15f;
    /// <summary>Lying over this long, past the vehicle's own flip recovery.</summary>
    public float tippedFor = 10f;
    /// <summary>Further than <see cref="offRoadDistance"/> from any lane this long.</summary>
    public float offRoadFor = 30f;
    public float offRoadDistance = 25f;
    public float belowWorld = -20f;
    /// <summary>How long a car due to go back waits to drop out of sight before it goes anyway.</summary>
    public float waitUnseen = 60f;

    /// <summary>Beyond this from the camera a spot counts as unseen (the haze has closed in).</summary>
    public const float UnseenDistance = 500f;
    /// <summary>Spots nearer the camera than this count as seen, whichever way it looks.</summary>
    public const float NearDistance = 40f;
    private const float CheckEvery = 0.5f;
    private const float ClearRadius = 4f;

    private TorvAICarController? _ai;
    private TorvCarControllerV2? _car;
    private RigidBody? _body;
    private RoadGraph? _lanes;
    private float _sinceCheck;
    private Vector3 _anchor;
    private float _sinceProgress, _tipped, _offRoad, _due;
    private string? _reason;
    private readonly List<Collider> _nearby = new();

    /// <summary>How often this car has been put back.</summary>
    public int PutBacks { get; private set; }

    /// <summary>Seconds it has gone without covering <see cref="progressDistance"/>.</summary>
    public float SecondsWithoutProgress => _sinceProgress;

    protected override void Start()
    {
        _ai = GetComponent<TorvAICarController>();
        _car = GetComponent<TorvCarControllerV2>();
        _body = GetComponent<RigidBody>();
        _lanes = FindObjectOfType<NavigationArea>()?.Graph;
        _anchor = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        _sinceCheck += Time.DeltaTime;
        if (_sinceCheck < CheckEvery) return;
        var dt = _sinceCheck;
        _sinceCheck = 0f;
        Check(dt);
    }

    internal void Check(float dt)
    {
        var p = Transform.Position;
        var q = Transform.Rotation;
        var lost = !float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(q.X + q.Y + q.Z + q.W) || p.Y < belowWorld;
        if (lost) _reason ??= "left the world";

        if (!lost && Vector3.Distance(p, _anchor) > progressDistance)
        {
            _anchor = p;
            _sinceProgress = 0f;
        }
        else _sinceProgress += dt;
        if (_sinceProgress > stuckFor) _reason ??= $"made no headway for {stuckFor:F0} s";

        _tipped = !lost && Transform.Up.Y < 0.5f ? _tipped + dt : 0f;
        if (_tipped > tippedFor) _reason ??= "lay over";

        var offRoad = !lost && _lanes != null && _lanes.NearestPointOnGraph(p).Distance > offRoadDistance;
        _offRoad = offRoad ? _offRoad + dt : 0f;
        if (_offRoad > offRoadFor) _reason ??= "left the roads";

        if (_reason == null) return;
        _due += dt;
        // Out of the world nobody sees it go; elsewhere wait until nobody looks, for a while.
        if (!lost && _due < waitUnseen && !Unseen(Runtime, p)) return;
        PutBack();
    }

    /// <summary>Puts the car at the first waypoint from its current one on that is out of sight and clear.</summary>
    public bool PutBack()
    {
        var path = _ai?.waypointsContainer?.waypoints;
        if (path == null || path.Count == 0) return false;
        for (var k = 0; k < path.Count; k++)
        {
            var index = (_ai!.currentWaypoint + k) % path.Count;
            var spot = path[index];
            if (!Unseen(Runtime, spot.Position) || !Clear(spot.Position)) continue;
            Place(spot, (index + 1) % path.Count);
            return true;
        }
        return false;
    }

    private void Place(Transform spot, int nextWaypoint)
    {
        Log.Info($"traffic car '{Name}' {_reason ?? "asked"}: put back on its path at {spot.Name}");
        Transform.SetPositionAndRotation(spot.Position + new Vector3(0f, 0.15f, 0f), spot.Rotation);
        if (_body != null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        if (_car != null)
        {
            _car.reversing = false;
            _car.steerInput = 0f;
            _car.resetTime = 0f;
        }
        var ai = _ai!;
        ai.currentWaypoint = nextWaypoint;
        ai.resetTime = 0f;
        ai.navigator?.ResetPath();
        PutBacks++;
        _reason = null;
        _due = _sinceProgress = _tipped = _offRoad = 0f;
        _anchor = Transform.Position;
    }

    /// <summary>No vehicle there, and no trigger but brake zones.</summary>
    private bool Clear(Vector3 spot)
    {
        Runtime.Physics.OverlapSphere(spot + new Vector3(0f, 1f, 0f), ClearRadius, _nearby, triggers: QueryTriggers.Collide);
        foreach (var c in _nearby)
        {
            if (c.Transform.Root == Transform) continue;
            if (c.AttachedRigidbody != null) return false;
            if (c.IsTrigger && c.Owner.GetComponent<TorvAIBrakeZone>() == null) return false;
        }
        return true;
    }

    /// <summary>Out of the main camera's sight: far off, or outside its view and not close by.</summary>
    public static bool Unseen(GameRuntime runtime, Vector3 point)
    {
        var camera = Camera.Main(runtime);
        if (camera == null) return true;
        var eye = camera.Transform.Position;
        var d = point - eye;
        var distance = d.Length();
        if (distance > MathF.Min(UnseenDistance, camera.FarClip)) return true;
        if (distance < NearDistance) return false;
        // A car's size of margin round the edges of the view.
        return !TrafficSight.InView(runtime, camera, point, marginMetres: 6f);
    }
}
