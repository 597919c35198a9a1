using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Garage;

/// <summary>
/// The showroom camera: in select mode it glides in front of one vehicle at a time and draws
/// Next, Previous and Select; Select hands the vehicle to the player for a drive round the hall
/// and the chase camera takes over until "Select Screen" brings the showcase back.
/// When the scene's flow manager lists the same trucks, browsing goes through its catalogue
/// (so the truck panel, the shown truck and the camera always agree).
/// </summary>
public sealed class HomeCamera : Component
{
    public SceneObject[] objects = [];
    public SceneObject? activeObject;
    public int activeObjectIdx;
    public Camera? mainCamera;
    public bool selectScreen = true;
    public Vector3 cameraOffset = new(0f, 1f, 0f);

    public const float GoalDistance = 15f;
    public const float FollowRate = 5f;
    public const float SelectYaw = 140f;
    public const float ButtonFontSize = 22f;

    public static RectF NextRect(int w, int h) => new(w / 2 + 65, h - 100, 120, 50);
    public static RectF PreviousRect(int w, int h) => new(w / 2 - 185, h - 100, 120, 50);
    public static RectF SelectRect(int w, int h) => new(w / 2 - 60, h - 100, 120, 50);
    public static RectF SelectScreenRect(int w, int h) => new(w - 270, 350, 240, 50);

    protected override void Awake()
    {
#pragma warning disable RS0030 // Once, when the scene starts.
        objects = FindObjectsOfType<TorvCarControllerV2>().Select(c => c.Owner).ToArray();
#pragma warning restore RS0030
        foreach (var vehicle in objects)
        {
            var controller = vehicle.GetComponent<TorvCarControllerV2>()!;
            controller.canControl = false;
            controller.runEngineAtAwake = false;
            controller.engineRunning = false;
        }
        mainCamera = Camera.Main(Runtime) ?? GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (!selectScreen || objects.Length == 0 || mainCamera == null) return;
        FollowCatalogue();
        var t = mainCamera.Transform;
        var goal = objects[activeObjectIdx].Transform.Position - t.Forward * GoalDistance + cameraOffset;
        t.Position = Mathf.Lerp(t.Position, goal, Time.DeltaTime * FollowRate);
    }

    protected override void OnGUI()
    {
        if (objects.Length == 0) return;
        var w = Runtime.Screen.Width;
        var h = Runtime.Screen.Height;
        Gui.FontSize = ButtonFontSize;
        if (selectScreen)
        {
            // Browsing belongs to the truck panel's screen: not under a prompt, the store or the loading screen.
            if (Catalogue() is { } pm && (pm.TruckPanel is not { ActiveSelf: true } || pm.NoCoinPromptPanel is { ActiveSelf: true })) return;
            if (Gui.Button(NextRect(w, h), "Next")) Next();
            if (Gui.Button(PreviousRect(w, h), "Previous")) Previous();
            if (Gui.Button(SelectRect(w, h), "Select")) Select();
        }
        else if (Gui.Button(SelectScreenRect(w, h), "Select Screen")) SelectScreen();
    }

    public void Next() => Browse(+1);

    public void Previous() => Browse(-1);

    private void Browse(int step)
    {
        if (!selectScreen || objects.Length == 0) return;
        if (Catalogue() is { } pm)
        {
            if (step > 0) pm.TruckNext();
            else pm.TruckPrev();
            FollowCatalogue();
            return;
        }
        activeObjectIdx = (activeObjectIdx + step + objects.Length) % objects.Length;
    }

    public void Select()
    {
        if (!selectScreen || objects.Length == 0) return;
        selectScreen = false;
        var vehicle = objects[activeObjectIdx];
        var controller = vehicle.GetComponent<TorvCarControllerV2>()!;
        controller.canControl = true;
        // The toggle would stop an engine still turning from a start begun just before "Select Screen".
        if (!controller.engineRunning) controller.KillOrStartEngine();

        var chase = GetComponent<TorvCarCamera>() ?? TorvCarCamera.instance;
        var manager = GetComponent<TorvCamManager>();
        if (manager != null)
        {
            manager.Enabled = true;
            manager.target = vehicle.Transform;
        }
        if (chase != null) chase.playerCar = vehicle.Transform;
        if (manager != null)
        {
            manager.cameraChangeCount = 7;
            manager.ChangeCamera();
        }
        else if (chase != null)
        {
            // Without a camera manager the chase view is switched on here, as the manager would.
            chase.Enabled = true;
            vehicle.GetComponent<TorvCarCameraConfig>()?.Apply();
        }

        // The truck panel's browsing would swap the truck out from under the driver: it waits.
        if (Catalogue() is { } pm)
        {
            pm.TruckPanel?.SetActive(false);
            pm.TrailerPanel?.SetActive(false);
        }
    }

    public void SelectScreen()
    {
        if (selectScreen || objects.Length == 0) return;
        selectScreen = true;
        var controller = objects[activeObjectIdx].GetComponent<TorvCarControllerV2>()!;
        controller.canControl = false;
        controller.engineRunning = false;
        SetEnabled(GetComponent<TorvCamManager>(), false);
        SetEnabled(GetComponent<TorvCarCamera>(), false);
        SetEnabled(GetComponent<TorvCameraOrbit>(), false);
        if (mainCamera != null)
        {
            var t = mainCamera.Transform;
            var angles = t.EulerAngles;
            t.Rotation = Rotation.Euler(angles.X, SelectYaw, angles.Z);
        }
        if (Catalogue() is { } pm)
        {
            // Back from a spin: the truck returns to its stand and the panel comes back.
            ParkOnStand(pm);
            if (pm.TruckPanel is { ActiveSelf: false }) pm.TruckPanelC();
        }
    }

    private static void ParkOnStand(PlayManager pm)
    {
        if (pm.SpawnPoints.Length == 0 || pm.playerIns == null) return;
        pm.SpawnOnStart();
        foreach (var body in pm.playerTruck[pm.CurrentTruck].GetComponentsInChildren<RigidBody>(includeInactive: true))
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private static void SetEnabled(Component? component, bool enabled)
    {
        if (component != null) component.Enabled = enabled;
    }

    /// <summary>The flow manager when it lists the showroom's trucks; null in a scene without one.</summary>
    private PlayManager? Catalogue()
    {
        var pm = PlayManager.instance;
        if (pm == null || pm.playerTruck.Length != objects.Length) return null;
        foreach (var truck in pm.playerTruck)
            if (Array.IndexOf(objects, truck) < 0) return null;
        return pm;
    }

    /// <summary>The vehicle on show is the catalogue's selected truck.</summary>
    private void FollowCatalogue()
    {
        var pm = Catalogue();
        if (pm == null || pm.CurrentTruck < 0 || pm.CurrentTruck >= pm.playerTruck.Length) return;
        var index = Array.IndexOf(objects, pm.playerTruck[pm.CurrentTruck]);
        if (index >= 0) activeObjectIdx = index;
    }
}
