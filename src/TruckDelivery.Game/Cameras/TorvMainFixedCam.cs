/*
 * Switches picture and sound between the main camera and a set of track-side cameras by how far
 * the truck is from each. FollowPlayerTruck hands the current truck to TorvMainFixedCam, which
 * passes it on to the TorvChildFixedCam aimers that turn to face it. Start fills the arrays the
 * later steps index, and from then on each Update sets the enabled states afresh, with canTrackNow
 * choosing between tracking and the main camera alone.
 */
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Cameras;

/// <summary>
/// A set of track-side cameras among this object's children. While tracking is allowed, the
/// first of them (in child order) within range of the truck takes over from the main camera and
/// zooms in as the truck comes closer; with none in range the main camera is back.
/// </summary>
public sealed class TorvMainFixedCam : Component
{
    public Camera[] cams = [];
    /// <summary>
    /// Paired with cams by index alone, as childCams is, so the children's cameras, listeners and
    /// aimers must be found in the same order.
    /// </summary>
    public AudioListener[] listeners = [];
    public TorvChildFixedCam[] childCams = [];
    public TorvCamManager? switcher;
    public float[] distances = [];
    public int totalActiveCams;
    public Transform? player;
    public Camera? mainCamera;
    public AudioListener? mainListener;
    public bool canTrackNow;
    public float distanceLimit = 100f;
    public float minimumFOV = 20f;
    public float maximumFOV = 60f;

    protected override void Start()
    {
        cams = GetComponentsInChildren<Camera>(includeInactive: true).Where(c => c.Owner != Owner).ToArray();
        listeners = GetComponentsInChildren<AudioListener>(includeInactive: true).Where(l => l.Owner != Owner).ToArray();
        childCams = GetComponentsInChildren<TorvChildFixedCam>(includeInactive: true).ToArray();
        if (mainCamera != null)
        {
            switcher = mainCamera.GetComponent<TorvCamManager>();
            mainListener = mainCamera.GetComponent<AudioListener>();
        }
        distances = new float[cams.Length];
        for (var i = 0; i < cams.Length; i++)
        {
            cams[i].Enabled = false;
            if (i < listeners.Length) listeners[i].Enabled = false;
        }
        foreach (var child in childCams)
        {
            child.Enabled = false;
            child.player = player;
        }
    }

    protected override void Update()
    {
        if (canTrackNow) Track();
        else
        {
            SetMain(true);
            for (var i = 0; i < cams.Length; i++) SetFixed(i, false);
            totalActiveCams = 0;
        }
        foreach (var child in childCams)
            if (child.player != player) child.player = player;
    }

    private void Track()
    {
        totalActiveCams = 0;
        for (var i = 0; i < cams.Length; i++)
        {
            // No truck counts as out of range, which brings the main camera back.
            var d = player != null ? System.Numerics.Vector3.Distance(cams[i].Transform.Position, player.Position) : float.MaxValue;
            distances[i] = d;
            // Child order decides, not nearness: with trucks 80 and 30 away from the first two
            // cameras and a limit of 100, the first one shows.
            if (d > distanceLimit || totalActiveCams > 0)
            {
                SetFixed(i, false);
                if (i < childCams.Length) childCams[i].Transform.Rotation = System.Numerics.Quaternion.Identity;
                continue;
            }
            SetFixed(i, true);
            // The view widens as the truck nears: by default 50 away or more gives 20 degrees, 25
            // gives 40 and 0 gives 60. The field of view then eases toward that rather than
            // jumping.
            var wanted = Mathf.Lerp(maximumFOV, minimumFOV, 2f * d / distanceLimit);
            cams[i].FieldOfView = Mathf.Lerp(cams[i].FieldOfView, wanted, 2f * Time.DeltaTime);
            SetMain(false);
            totalActiveCams++;
        }
        if (totalActiveCams > 0) return;
        SetMain(true);
        // Repeated each tracking frame with no camera in range, so a count set elsewhere does not
        // last meanwhile.
        if (switcher != null) switcher.cameraChangeCount = 0;
    }

    private void SetFixed(int i, bool on)
    {
        cams[i].Enabled = on;
        if (i < listeners.Length) listeners[i].Enabled = on;
        if (i < childCams.Length) childCams[i].Enabled = on;
    }

    private void SetMain(bool on)
    {
        if (mainListener != null) mainListener.Enabled = on;
        if (mainCamera != null) mainCamera.Enabled = on;
    }
}

/// <summary>Keeps a track-side camera aimed at the truck.</summary>
public sealed class TorvChildFixedCam : Component
{
    public Transform? player;

    protected override void Update()
    {
        if (player != null) Transform.LookAt(player.Position, System.Numerics.Vector3.UnitY);
    }
}

/// <summary>Keeps the track-side cameras pointed at whichever truck the player drives.</summary>
public sealed class FollowPlayerTruck : Component
{
    public TorvMainFixedCam? fixedCams;

    protected override void Update()
    {
        var truck = PlayManager.instance?.playerIns;
        // With no current truck the last target is kept.
        if (fixedCams != null && truck != null && fixedCams.player != truck.Transform) fixedCams.player = truck.Transform;
    }
}
