using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Traffic;

/// <summary>
/// Lets a traffic car far from the camera cost less, in ways nobody can see from there: it looks
/// with one obstacle ray a step instead of six (each keeps its last hit until its turn comes
/// round again, a tenth of a second later), its wheel models stop following the road, and its
/// wheels neither lay skidmarks nor feel for grass and sand. Close by it drives in full detail.
/// </summary>
public sealed class TrafficDetail : Component
{
    /// <summary>Nearer the camera than this a car is drawn in full detail; it drops it again past <see cref="FarDistance"/>.</summary>
    public const float NearDistance = 80f;
    public const float FarDistance = 100f;
    private const float CheckEvery = 0.25f;

    private TorvAICarController? _ai;
    private TorvCarControllerV2? _car;
    private readonly List<TorvWheelCollider> _wheels = new();
    private float _sinceCheck = CheckEvery;

    /// <summary>Whether the car drives in full detail now.</summary>
    public bool Near { get; private set; } = true;

    protected override void Start()
    {
        _ai = GetComponent<TorvAICarController>();
        _car = GetComponent<TorvCarControllerV2>();
        _wheels.AddRange(GetComponentsInChildren<TorvWheelCollider>(includeInactive: true));
    }

    protected override void FixedUpdate()
    {
        _sinceCheck += Time.DeltaTime;
        if (_sinceCheck < CheckEvery) return;
        _sinceCheck = 0f;
        var camera = Camera.Main(Runtime);
        if (camera == null) return;
        var distance = (camera.Transform.Position - Transform.Position).Length();
        var near = Near ? distance <= FarDistance : distance < NearDistance;
        if (near != Near) Apply(near);
    }

    internal void Apply(bool near)
    {
        Near = near;
        if (_ai != null) _ai.RaysPerStep = near ? 6 : 1;
        if (_car != null) _car.wheelModelsIdle = !near;
        foreach (var wheel in _wheels) wheel.Enabled = near;
    }
}
