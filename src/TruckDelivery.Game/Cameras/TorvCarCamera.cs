using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Cameras;

/// <summary>
/// The chase camera: follows the truck from behind with damped yaw and height, widens the view
/// with speed, swings round when reversing and rolls a little when the truck slides.
/// </summary>
public sealed class TorvCarCamera : Component
{
    public static TorvCarCamera? instance { get => RuntimeSlot<TorvCarCamera>.Value; set => RuntimeSlot<TorvCarCamera>.Value = value; }

    public Transform? playerCar;
    public RigidBody? playerRigid;
    public Camera? cam;
    public float distance = 6f;
    public float height = 2f;
    public float heightOffset = 0.75f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public bool useSmoothRotation = true;
    public float minimumFOV = 50f;
    public float maximumFOV = 70f;
    public float tiltAngle;

    /// <summary>The mouse wheel's share of the distance and height: closer below 1, farther above.</summary>
    public float zoom = 1f;
    public const float MinZoom = 0.5f, MaxZoom = 1.5f;

    /// <summary>Looking round with the right mouse button held: degrees of yaw and pitch off the follow.</summary>
    public float lookYaw, lookPitch;
    public const float MaxLookPitch = 40f, MinLookPitch = -15f;
    private bool _looking;

    /// <summary>Metres from the truck toward the camera where the player hears, as from just behind the cab.</summary>
    public const float EarsFromTruck = 6f;

    // The follow's own pose under the zoom and the look round, carried to the next frame while nothing else moved the camera.
    private bool _viewShifted;
    private Vector3 _shiftedPosition;
    private Quaternion _shiftedRotation;
    private float _followYaw, _followHeight;

    protected override void Awake() => instance = this;

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // In the other views the ears go back to the camera.
    protected override void OnDisable()
    {
        if (GetComponent<Engine.Audio.AudioListener>() is { } ears) ears.HearFrom = null;
        _looking = false;
        lookYaw = lookPitch = 0f;
    }

    protected override void Start()
    {
        if (playerCar == null) playerCar = FindObjectOfType<TorvCarControllerV2>()?.Transform;
        if (playerCar == null) return;
        playerRigid = playerCar.Owner.GetComponent<RigidBody>();
        cam = GetComponent<Camera>();
        var manager = GetComponent<TorvCamManager>();
        if (manager != null) manager.target = playerCar;
    }

    protected override void Update()
    {
        if (playerCar == null) return;
        var body = playerCar.Owner.GetComponent<RigidBody>();
        if (playerRigid != body) playerRigid = body;
        if (playerRigid == null) return;
        var v = playerCar.InverseTransformDirection(playerRigid.Velocity);
        tiltAngle = Mathf.LerpUnclamped(tiltAngle, Math.Clamp(-v.X, -35f, 35f), 2f * Time.DeltaTime);
        cam ??= GetComponent<Camera>();
        var s = playerRigid.Velocity.Length() * 3f;
        if (cam != null) cam.FieldOfView = Mathf.Lerp(minimumFOV, maximumFOV, s / 150f);
    }

    protected override void LateUpdate()
    {
        if (playerCar == null || playerRigid == null) return;
        var dt = Time.DeltaTime;
        var v = playerCar.InverseTransformDirection(playerRigid.Velocity);
        var s = playerRigid.Velocity.Length() * 3f;
        var wantedYaw = playerCar.EulerAngles.Y;
        var wantedHeight = playerCar.Position.Y + height;
        if (useSmoothRotation) rotationDamping = Mathf.Lerp(0f, 3f, s / 40f);
        if (v.Z * 3f < -10f) wantedYaw += 180f;

        var unmoved = _viewShifted && Transform.Position == _shiftedPosition && Transform.Rotation == _shiftedRotation;
        var currentYaw = unmoved ? _followYaw : Transform.EulerAngles.Y;
        var currentHeight = unmoved ? _followHeight : Transform.Position.Y;
        var yaw = Mathf.LerpAngle(currentYaw, wantedYaw, rotationDamping * dt);
        var drop = Mathf.Lerp(-1f, 0f, s / 20f);
        var y = Mathf.Lerp(currentHeight, wantedHeight + drop, heightDamping * dt);
        MouseView(dt);
        Place(yaw, y);
    }

    /// <summary>The wheel zooms; the right button held looks round, and let go the view springs back.</summary>
    private void MouseView(float dt)
    {
        if (dt <= 0f) return;
        // Asked only when the wheel or the button moved: the question walks the UI.
        if (Input.ScrollDelta != 0f && !Runtime.Ui.IsPointerOverUi()) zoom = Math.Clamp(zoom * MathF.Pow(0.9f, Input.ScrollDelta), MinZoom, MaxZoom);
        if (Input.GetMouseButtonDown(1) && !Runtime.Ui.IsPointerOverUi()) _looking = true;
        if (!Input.GetMouseButton(1)) _looking = false;
        if (_looking)
        {
            var d = Input.PointerDelta;
            lookYaw = Math.Clamp(lookYaw + d.X * 0.3f, -170f, 170f);
            lookPitch = Math.Clamp(lookPitch + d.Y * 0.2f, MinLookPitch, MaxLookPitch);
        }
        else
        {
            lookYaw = Mathf.Lerp(lookYaw, 0f, 8f * dt);
            lookPitch = Mathf.Lerp(lookPitch, 0f, 8f * dt);
            if (MathF.Abs(lookYaw) < 0.05f) lookYaw = 0f;
            if (MathF.Abs(lookPitch) < 0.05f) lookPitch = 0f;
        }
    }

    /// <summary>
    /// Straight behind the truck at its resting height, at once. After the truck is put back on
    /// its start point the damped follow would keep the old view: at rest its yaw does not move.
    /// </summary>
    public void SnapBehind()
    {
        if (playerCar == null || !Enabled) return;
        tiltAngle = 0f;
        Place(playerCar.EulerAngles.Y, playerCar.Position.Y + height - 1f);
    }

    private void Place(float yaw, float y)
    {
        var position = playerCar!.Position - Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f)) * distance;
        position.Y = y;
        var target = playerCar.Position + Vector3.UnitY * heightOffset;
        _viewShifted = zoom != 1f || lookYaw != 0f || lookPitch != 0f;
        if (_viewShifted)
        {
            _followYaw = yaw;
            _followHeight = y;
            position = target + Shifted(position - target);
        }
        Transform.Position = position;
        Transform.LookAt(target);
        var look = Transform.EulerAngles;
        Transform.Rotation = Rotation.Euler(look.X, look.Y, Math.Clamp(tiltAngle, -10f, 10f));
        _shiftedPosition = Transform.Position;
        _shiftedRotation = Transform.Rotation;
        HearNear(GetComponent<Engine.Audio.AudioListener>(), Transform.Position, playerCar.Position);
    }

    /// <summary>The follow's offset from what it looks at, zoomed and turned by the look round.</summary>
    private Vector3 Shifted(Vector3 offset)
    {
        var flat = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        var pitch = Math.Clamp(MathF.Atan2(offset.Y, flat) + lookPitch * Mathf.Deg2Rad, -5f * Mathf.Deg2Rad, 80f * Mathf.Deg2Rad);
        var heading = MathF.Atan2(offset.X, offset.Z) + lookYaw * Mathf.Deg2Rad;
        var length = offset.Length() * zoom;
        return new Vector3(MathF.Cos(pitch) * MathF.Sin(heading), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(heading)) * length;
    }

    /// <summary>
    /// Puts the ears between a follow camera and its truck, <see cref="EarsFromTruck"/> from the truck:
    /// heard from 25 m and more away the player's own engine was quieter than the menus' music.
    /// </summary>
    public static void HearNear(Engine.Audio.AudioListener? ears, Vector3 camera, Vector3 truck)
    {
        if (ears == null) return;
        var away = camera - truck;
        var length = away.Length();
        ears.HearFrom = length > EarsFromTruck ? truck + away * (EarsFromTruck / length) : camera;
    }
}

/// <summary>The chase distance and height a truck wants.</summary>
public sealed class TorvCarCameraConfig : Component
{
    public float distance = 10f;
    public float height = 5f;

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        var main = Camera.Main(Runtime);
        var chase = main?.GetComponent<TorvCarCamera>();
        if (chase == null) return;
        chase.distance = distance;
        chase.height = height;
    }
}
