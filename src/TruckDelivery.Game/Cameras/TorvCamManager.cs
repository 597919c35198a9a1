using System.Collections;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Time;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Cameras;

/// <summary>
/// The camera manager: the view modes the C key and the camera button step through, and the
/// start of a drive that hands the truck to the player.
/// </summary>
public sealed class TorvCamManager : Component
{
    public Transform? target;
    public int cameraChangeCount;

    protected override void Start()
    {
        // No intro show: the engine-start check hands the truck over after a second.
        if (PlayManager.instance != null) StartSequence(ONStartCheckPlayerEninge());
    }

    public IEnumerator ONStartCheckPlayerEninge()
    {
        yield return Wait.Seconds(1f);
        var pm = PlayManager.instance;
        if (pm == null) yield break;
        pm.PlayerUpdate();
        pm.PlayGame();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.C)) ChangeCamera();
    }

    /// <summary>Steps to the next usable view; the chase view is always usable.</summary>
    public void ChangeCamera()
    {
        cameraChangeCount++;
        if (cameraChangeCount > 6) cameraChangeCount = 0;
        var chase = GetComponent<TorvCarCamera>();
        if (chase != null)
        {
            chase.Enabled = true;
            if (target != null) chase.playerCar = target;
        }
        target?.Owner.GetComponent<TorvCarCameraConfig>()?.Apply();
        PlayManager.instance?.CheckCamView();
    }
}

/// <summary>The orbit camera dragged around the truck.</summary>
public sealed class TorvCameraOrbit : Component
{
}
