using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Cameras;

/// <summary>
/// The orbit camera: one finger (or the mouse) dragged over the world, not over the HUD, swings
/// the camera around the truck; the pitch stays between its limits, the yaw turns freely.
/// </summary>
public sealed class TorvCameraOrbit : Component
{
    public static TorvCameraOrbit? instance { get => RuntimeSlot<TorvCameraOrbit>.Value; set => RuntimeSlot<TorvCameraOrbit>.Value = value; }

    public Transform? target;
    public float distance = 20f;
    public float xSpeed = 50f;
    public float ySpeed = 20f;
    public float yMinLimit = 10f;
    public float yMaxLimit = 60f;
    public float x;
    public float y;

    /// <summary>The mouse wheel's share of the orbit's radius.</summary>
    public float zoom = 1f;
    public const float MinZoom = 0.4f, MaxZoom = 2f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnDisable()
    {
        if (GetComponent<Engine.Audio.AudioListener>() is { } ears) ears.HearFrom = null;
    }

    protected override void Start()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        var body = GetComponent<RigidBody>();
        if (body != null) body.Constraints |= RigidBodyConstraints.FreezeRotation;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (Input.TouchCount == 1)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved && !Runtime.Ui.IsPointerOverUi(touch.FingerId))
            {
                x += touch.DeltaPosition.X * xSpeed * 0.02f;
                // Screen y grows downward here: dragging up lowers the pitch, as on a phone.
                y += touch.DeltaPosition.Y * ySpeed * 0.02f;
            }
        }
        if (Input.ScrollDelta != 0f && Time.TimeScale > 0f && !Runtime.Ui.IsPointerOverUi())
            zoom = Math.Clamp(zoom * MathF.Pow(0.9f, Input.ScrollDelta), MinZoom, MaxZoom);
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Rotation.Euler(y, x, 0f);
        Transform.Rotation = rotation;
        Transform.Position = Vector3.Transform(new Vector3(0f, 0f, -distance * zoom), rotation) + target.Position;
        TorvCarCamera.HearNear(GetComponent<Engine.Audio.AudioListener>(), Transform.Position, target.Position);
    }

    /// <summary>Brings an angle into one turn either way, then clamps it to the limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
