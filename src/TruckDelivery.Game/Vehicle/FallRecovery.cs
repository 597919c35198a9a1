using System.Numerics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Vehicle;

/// <summary>
/// Puts a truck that fell below the world back where it last stood safely on its wheels, through
/// the same reset the RESET button uses, with its trailer straight behind it.
/// </summary>
public sealed class FallRecovery : Component
{
    /// <summary>Every scene's ground lies at about 0: a truck this far down has left the world.</summary>
    public float belowWorld = -20f;

    /// <summary>How often a safe pose is noted while the truck stands on all four wheels.</summary>
    public float recordEvery = 0.5f;

    /// <summary>How far above the noted pose the truck is put back, so its wheels drop onto the road.</summary>
    public float dropHeight = 0.3f;

    private TorvCarControllerV2? _controller;
    private SceneObject? _trailer;
    private Vector3 _trailerLocalPosition;
    private Quaternion _trailerLocalRotation;

    // The newest noted pose and the one before it: the newest may be the very edge the truck went over.
    private Pose _newest, _safe;
    private bool _noted;
    private float _sinceRecord;

    private readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    protected override void Awake()
    {
        _trailer = GetComponent<Jobs.TrailerManager>()?.Trailer;
        if (_trailer == null) return;
        _trailerLocalPosition = _trailer.Transform.LocalPosition;
        _trailerLocalRotation = _trailer.Transform.LocalRotation;
    }

    protected override void Start()
    {
        _controller = GetComponent<TorvCarControllerV2>();
        _newest = _safe = Current();
    }

    protected override void FixedUpdate()
    {
        if (Transform.Position.Y < belowWorld)
        {
            PutBack();
            return;
        }
        _sinceRecord += Time.DeltaTime;
        if (_sinceRecord < recordEvery || !StandingSafely()) return;
        _sinceRecord = 0f;
        _safe = _noted ? _newest : Current();
        _newest = Current();
        _noted = true;
    }

    /// <summary>Upright with all four wheels on the ground.</summary>
    private bool StandingSafely()
    {
        var c = _controller;
        if (c == null || Transform.Up.Y < 0.9f) return false;
        return c.FrontLeftWheelCollider is { IsGrounded: true } && c.FrontRightWheelCollider is { IsGrounded: true } &&
               c.RearLeftWheelCollider is { IsGrounded: true } && c.RearRightWheelCollider is { IsGrounded: true };
    }

    private Pose Current() => new(Transform.Position, Transform.Rotation);

    private void PutBack()
    {
        var fellAt = Transform.Position;
        var position = _safe.Position + Vector3.UnitY * dropHeight;
        var rotation = _safe.Rotation;
        // The whole rig stops where it is; the trailer goes back straight behind the truck.
        if (_trailer != null)
        {
            _trailer.Transform.LocalPosition = _trailerLocalPosition;
            _trailer.Transform.LocalRotation = _trailerLocalRotation;
        }
        foreach (var body in GetComponentsInChildren<RigidBody>(includeInactive: true))
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Log.Info($"truck '{Name}' fell below the world at {Format(fellAt)}; put back on the road at {Format(position)}");
        var pm = PlayManager.instance;
        if (pm != null && pm.playerIns == Owner) pm.PutTruckBack(position, rotation);
        else
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
        _newest = _safe;
        _sinceRecord = 0f;
    }

    private static string Format(Vector3 p) => $"({p.X:F0}, {p.Y:F0}, {p.Z:F0})";
}
