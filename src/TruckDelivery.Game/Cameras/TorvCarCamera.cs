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

    protected override void Awake() => instance = this;

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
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

        var current = Transform.EulerAngles;
        var yaw = Mathf.LerpAngle(current.Y, wantedYaw, rotationDamping * dt);
        var drop = Mathf.Lerp(-1f, 0f, s / 20f);
        var y = Mathf.Lerp(Transform.Position.Y, wantedHeight + drop, heightDamping * dt);
        Place(yaw, y);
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
        Transform.Position = position;
        Transform.LookAt(playerCar.Position + Vector3.UnitY * heightOffset);
        var look = Transform.EulerAngles;
        Transform.Rotation = Rotation.Euler(look.X, look.Y, Math.Clamp(tiltAngle, -10f, 10f));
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
