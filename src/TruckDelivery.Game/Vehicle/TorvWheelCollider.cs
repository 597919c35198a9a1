/*
 * Lays skidmarks from a wheel's slip and eases its tyre grip towards a value set by the ground
 * below. Start caches the wheel, its body and the stock stiffness, and must run before
 * FixedUpdate, which uses the wheel collider unchecked. Each FixedUpdate handles the marks first,
 * then casts a ray to choose a divider for SetWheelStiffnessByGroundPhysic. The two friction curve
 * fields carry the eased grip from step to step.
 */
using System.Numerics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Vehicle;

/// <summary>
/// Per wheel of a truck or its trailer: softens the tyre grip on grass and sand, and lays
/// skidmarks while the wheel slips.
/// </summary>
public sealed class TorvWheelCollider : Component
{
    public TorvCarControllerV2? carController;
    public RigidBody? carRigid;
    public float startSlipValue = 0.25f;
    public TorvSkidmarks? skidmarks;
    /// <summary>
    /// What AddSkidMark last returned, passed back on the next slipping step; -1 once the wheel
    /// stops slipping.
    /// </summary>
    public int lastSkidmark = -1;
    public WheelCollider? wheelCollider;
    public float wheelSlipAmountSideways;
    public float wheelSlipAmountForward;
    public PhysicMaterial? grassPhysicsMaterial, sandPhysicsMaterial;
    public WheelFrictionCurve forwardFrictionCurve = new(), sidewaysFrictionCurve = new();
    public float defForwardStiffness, defSidewaysStiffness;

    private Func<Collider, bool>? _groundFilter;

    protected override void Start()
    {
        wheelCollider = GetComponent<WheelCollider>();
        carController = Transform.Root.Owner.GetComponent<TorvCarControllerV2>();
        // The body this wheel carries: the truck's, or the trailer's for a trailer wheel, whose marks follow its own slide.
        carRigid = GetComponentInParent<RigidBody>() ?? carController?.GetComponent<RigidBody>();
        skidmarks = FindObjectOfType<TorvSkidmarks>();
        if (skidmarks == null) Log.Info($"no skidmarks object in the scene: wheel '{Name}' lays no skidmarks");
        grassPhysicsMaterial = PhysicMaterial.Load("TorvGrassPhysics");
        sandPhysicsMaterial = PhysicMaterial.Load("TorvSandPhysics");
        forwardFrictionCurve = wheelCollider!.ForwardFriction;
        sidewaysFrictionCurve = wheelCollider.SidewaysFriction;
        defForwardStiffness = forwardFrictionCurve.Stiffness;
        defSidewaysStiffness = sidewaysFrictionCurve.Stiffness;
        var root = Transform.Root;
        // Leaves out triggers and everything under this wheel's root, so the ray cannot stop at
        // the vehicle itself. The root is the one found in Start.
        _groundFilter = c => !c.IsTrigger && c.Transform.Root != root;
    }

    protected override void FixedUpdate()
    {
        var wc = wheelCollider!;
        if (skidmarks != null)
        {
            var grounded = wc.GetGroundHit(out var hit);
            // Off the ground both slips become 0, so the test below fails and the run of marks
            // ends.
            if (!grounded) hit = default;
            wheelSlipAmountSideways = MathF.Abs(hit.SidewaysSlip);
            wheelSlipAmountForward = MathF.Abs(hit.ForwardSlip);
            var velocity = carRigid!.Velocity;
            // Either slip is enough, but the body must move too: a wheel spinning on the spot lays
            // nothing.
            if ((wheelSlipAmountForward > 0.5f || wheelSlipAmountSideways > startSlipValue) && velocity.Length() > 1f)
            {
                var p = hit.Point + 2f * velocity * Time.DeltaTime;
                // Sideways slip 0.4 with forward slip 0.5 gives 0.2 + 0.2 = 0.4.
                lastSkidmark = skidmarks.AddSkidMark(p, hit.Normal, wheelSlipAmountSideways * 0.5f + wheelSlipAmountForward / 2.5f, lastSkidmark);
            }
            else lastSkidmark = -1;
        }

        // The ray has no length limit, so an airborne wheel still takes its grip from whatever
        // lies below; with no hit the stiffness stays as it is.
        if (!Runtime.Physics.Raycast(Transform.Position, -Transform.Up, float.PositiveInfinity, out var ground, _groundFilter)) return;
        var controller = carController;
        float divider;
        if (controller is { UseTerrainSplatMapForGroundPhysic: true } && TerrainSurface.IsTerrain(ground.Collider))
        {
            // Painted terrain: the layer under the wheel decides; a mix with no winner changes nothing.
            if (TerrainSurface.Divider(TerrainSurface.GetTextureMix(Runtime, Transform.Position)) is not { } fromTerrain) return;
            divider = fromTerrain;
        }
        else
        {
            var material = ground.Collider!.Material;
            divider = controller != null && controller.IsGrass(material) ? 3f : controller != null && controller.IsSand(material) ? 2f : 1f;
        }
        SetWheelStiffnessByGroundPhysic(divider);
    }

    public void SetWheelStiffnessByGroundPhysic(float stiffnessDivider)
    {
        // With a 0.02 s step t is 0.1: on grass (divider 3) a stock stiffness of 1 goes to about
        // 0.93, then on towards 0.33. Divider 1 eases it back to stock.
        var t = 5f * Time.DeltaTime;
        forwardFrictionCurve.Stiffness = Mathf.Lerp(forwardFrictionCurve.Stiffness, defForwardStiffness / stiffnessDivider, t);
        sidewaysFrictionCurve.Stiffness = Mathf.Lerp(sidewaysFrictionCurve.Stiffness, defSidewaysStiffness / stiffnessDivider, t);
        wheelCollider!.ForwardFriction = forwardFrictionCurve;
        wheelCollider.SidewaysFriction = sidewaysFrictionCurve;
    }
}
