using System.Collections;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Time;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.RoadRules;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Cameras;

/// <summary>
/// The camera manager on the main camera: the view modes the C key and the camera button step
/// through, the intro show over the current city's viewpoints, and the hand-over of the truck to
/// the player when the show ends, is skipped or is not played.
/// </summary>
public sealed class TorvCamManager : Component
{
    public const int ModeChase = 0, ModeInterior = 1, ModeCockpit = 3, ModeWheel = 4, ModeOrbit = 6;
    public const float InteriorFov = 80f;
    public const float MarkerFov = 60f;

    public TorvCarCamera? carCamera;
    public TorvCameraOrbit? orbitScript;
    public TorvCockpitCamera? cockpitCamera;
    public TorvWheelCamera? wheelCamera;
    public SceneObject? ThisObject;
    public SceneObject? SkipButton;
    public bool useOrbitCamera;
    public bool PreviewOn = true;
    public bool IsSkiped;
    public float dist = 25f;
    public float height = 5f;
    public int cameraChangeCount;
    public Transform? target;
    public AdManager? adManager;

    private Sequence? _show;
    // True from the show's start until its finish or its skip: a second skip or a skip after the
    // finish must not hand the truck over again (the hand-over toggles).
    private bool _showRunning;

    /// <summary>Whether the intro show is playing now.</summary>
    public bool ShowRunning => _showRunning;

    private static PlayManager? Pm => PlayManager.instance;
    private Camera? Cam => GetComponent<Camera>();

    protected override void Start()
    {
        cameraChangeCount = 0;
        carCamera = GetComponent<TorvCarCamera>();
        target = carCamera?.playerCar;
        orbitScript = GetComponent<TorvCameraOrbit>() ?? Owner.AddComponent<TorvCameraOrbit>();

        var pm = Pm;
        if (pm == null) return;
        // The show starts and ends on the first viewpoint; a scene without viewpoints has no show.
        if (PreviewOn && pm.T1.Length == 0)
            Log.Warning("intro show: this scene has no viewpoints; the truck is handed over without it");
        else if (PreviewOn)
        {
            IsSkiped = false;
            var prefs = Runtime.Prefs;
            if (!prefs.HasKey(SaveKeys.Preview))
            {
                pm.ShowPreview = 0;
                prefs.SetInt(SaveKeys.Preview, 0);
                StartShow();
                return;
            }
            pm.ShowPreview = prefs.GetInt(SaveKeys.Preview);
            if (pm.ShowPreview == 1)
            {
                StartShow();
                return;
            }
        }
        StartSequence(ONStartCheckPlayerEninge());
    }

    /// <summary>The engine-start check: a second after the scene starts the truck is the player's.</summary>
    public IEnumerator ONStartCheckPlayerEninge()
    {
        yield return Wait.Seconds(1f);
        var pm = Pm;
        if (pm == null) yield break;
        pm.PlayerUpdate();
        pm.PlayGame();
    }

    protected override void Update()
    {
        if (Vehicle.DriverActions.Pressed(Input, Vehicle.DriverActions.Camera)) ChangeCamera();
    }

    // ---- view modes ----

    /// <summary>Steps to the next usable view; the chase view is always usable.</summary>
    public void ChangeCamera()
    {
        Log.Info("cameraChangeCount = " + cameraChangeCount);
        if (target == null) return;
        var pm = Pm;
        var truck = TruckManagerOf(pm);
        truck?.MirrorObject?.SetActive(false);

        cameraChangeCount++;
        if (cameraChangeCount > 6) cameraChangeCount = 0;
        if (pm != null)
        {
            pm.CameraCount = 0;
            pm.CheckCamView();
        }
        ApplyTruckConfig();
        if (useOrbitCamera && orbitScript != null)
        {
            orbitScript.target = pm?.playerIns?.Transform ?? target;
            orbitScript.distance = dist;
        }
        var cockpit = target.Owner.GetComponentInChildren<TorvCockpitCamera>(includeInactive: true);
        if (cockpit != null) cockpitCamera = cockpit;
        var wheel = target.Owner.GetComponentInChildren<TorvWheelCamera>(includeInactive: true);
        if (wheel != null) wheelCamera = wheel;

        switch (cameraChangeCount)
        {
            case ModeChase:
                ShowModeObjects(truck);
                SetFollowers(orbit: false, chase: true);
                Transform.SetParent(null);
                break;
            case ModeInterior:
                if (truck?.InView == null)
                {
                    // A truck without an interior pose has no interior view.
                    ChangeCamera();
                    return;
                }
                SetFollowers(orbit: false, chase: false);
                Transform.SetParent(target);
                truck.MirrorObject?.SetActive(true);
                Transform.SetPositionAndRotation(truck.InView.Position, truck.InView.Rotation);
                if (Cam != null) Cam.FieldOfView = InteriorFov;
                if (pm != null)
                {
                    pm.CameraCount = 6;
                    pm.CheckCamView();
                }
                break;
            case ModeCockpit:
            case ModeWheel:
                ShowModeObjects(truck);
                SetFollowers(orbit: false, chase: false);
                Transform.SetParent(target);
                Transform? marker = cameraChangeCount == ModeCockpit ? cockpitCamera?.Transform : wheelCamera?.Transform;
                if (marker == null)
                {
                    ChangeCamera();
                    return;
                }
                Transform.SetLocalPositionAndRotation(marker.LocalPosition, marker.LocalRotation);
                if (Cam != null) Cam.FieldOfView = MarkerFov;
                break;
            case ModeOrbit:
                ShowModeObjects(truck);
                if (!useOrbitCamera)
                {
                    ChangeCamera();
                    return;
                }
                SetFollowers(orbit: true, chase: false);
                Transform.SetParent(null);
                break;
            default:
                // 2 and 5 are no views.
                ChangeCamera();
                return;
        }
    }

    private ManagerOnTruck? TruckManagerOf(PlayManager? pm)
    {
        var own = target?.Owner.GetComponent<ManagerOnTruck>();
        return own ?? pm?.TruckManager;
    }

    private void ShowModeObjects(ManagerOnTruck? truck)
    {
        ThisObject?.SetActive(true);
        truck?.InView?.Owner.SetActive(true);
    }

    private void SetFollowers(bool orbit, bool chase)
    {
        if (orbitScript != null) orbitScript.Enabled = orbit;
        if (carCamera != null) carCamera.Enabled = chase;
    }

    /// <summary>The truck's own chase distance and height, into this manager and the chase camera.</summary>
    private void ApplyTruckConfig()
    {
        var config = target?.Owner.GetComponent<TorvCarCameraConfig>();
        if (config == null) return;
        dist = config.distance;
        height = config.height;
        if (carCamera == null) return;
        carCamera.distance = dist;
        carCamera.height = height;
    }

    // ---- intro show ----

    public void StartShow()
    {
        FadeIn();
        var pm = Pm;
        if (target == null) Log.Info("Target None");
        target = pm?.playerIns?.Transform ?? target;
        if (carCamera != null) carCamera.playerCar = target;
        var change = GetComponent<TorvCarChange>();
        if (change != null) change.Enabled = false;
        ApplyTruckConfig();
        SetFollowers(orbit: false, chase: false);
        Transform.SetParent(null);
        PutAtFirstViewpoint();
        _showRunning = true;
        if (pm != null)
        {
            pm.CameraCount = 1;
            pm.StartCameraUI();
        }
        _show = StartSequence(GetDiffView());
    }

    /// <summary>The viewpoint list of a city: T1..T4 for cities 0..3, none for any other number.</summary>
    public static Transform[] ViewpointsOf(PlayManager pm, int city) => city switch
    {
        0 => pm.T1,
        1 => pm.T2,
        2 => pm.T3,
        3 => pm.T4,
        _ => [],
    };

    public IEnumerator GetDiffView()
    {
        var pm = Pm;
        if (pm == null) yield break;
        var city = ShowCity();
        var list = ViewpointsOf(pm, city);
        var count = list.Length;
        yield return Wait.Seconds(0.5f);
        if (IsSkiped) yield break;
        pm.PanelSettings(PanelLayout.AllHidden);
        var i = 1;
        while (true)
        {
            if (IsSkiped) yield break;
            if (i < count)
            {
                // Every entry of the first list goes dark; the one shown next comes back on.
                foreach (var point in pm.T1) point?.Owner.SetActive(false);
                yield return Wait.Seconds(2f);
                if (IsSkiped) yield break;
                FadeOut();
                yield return Wait.Seconds(1.5f);
                if (IsSkiped) yield break;
                FadeIn();
                var shot = list[i];
                shot.Owner.SetActive(true);
                Transform.SetPositionAndRotation(shot.Position, shot.Rotation);
                SkipButton?.SetActive(true);
                i++;
                continue;
            }
            yield return Wait.Seconds(2f);
            break;
        }
        if (IsSkiped) yield break;
        FadeOut();
        yield return Wait.Seconds(1.5f);
        if (IsSkiped) yield break;

        FadeIn();
        _showRunning = false;
        EndOfShow(pm);
        pm.PlayGame();
        pm.PlayerUpdate();
        SkipButton?.SetActive(false);
    }

    /// <summary>The Skip control: the show ends at once and the truck is handed over half a second later.</summary>
    public void skipCamShow()
    {
        SkipButton?.SetActive(false);
        if (!_showRunning) return;
        _showRunning = false;
        IsSkiped = true;
        StopSequence(_show);
        _show = null;
        var pm = Pm;
        adManager?.HideBanner();
        var pages = UIAnimation.instance;
        pages?.FadePanelReverce?.Owner.SetActive(false);
        pages?.FadePanel?.Owner.SetActive(false);
        if (pm == null) return;
        EndOfShow(pm);
        pm.PlayerUpdate();
        Invoke(BannerCallDeley, 0.5f);
    }

    public void BannerCallDeley()
    {
        var pm = Pm;
        if (pm == null) return;
        pm.PlayerUpdate();
        pm.PlayGame();
        adManager?.ShowBannerAds();
    }

    // Shared by the show's finish and the skip: the driving HUD back, the followers on, and a mode
    // switch that starts looking from value 2.
    private void EndOfShow(PlayManager pm)
    {
        pm.CameraCount = 7;
        cameraChangeCount = 1;
        pm.StartCameraUI();
        carCamera = GetComponent<TorvCarCamera>();
        target = carCamera?.playerCar;
        ApplyTruckConfig();
        PutAtFirstViewpoint();
        Enabled = true;
        if (carCamera != null) carCamera.Enabled = true;
        var change = GetComponent<TorvCarChange>();
        if (change != null) change.Enabled = true;
        ChangeCamera();
    }

    private void PutAtFirstViewpoint()
    {
        var pm = Pm;
        if (pm == null || pm.T1.Length == 0 || pm.T1[0] == null) return;
        Transform.SetPositionAndRotation(pm.T1[0].Position, pm.T1[0].Rotation);
    }

    // The catalogue's city changes only at a depot, so at the start of a drive it still says city 0:
    // the city the truck stands in is the one worth showing.
    private int ShowCity() => target != null
        ? Content.WorldLayout.NearestCity(target.Position)
        : Jobs.NewGameManager.instance?._currentCityNo ?? 0;

    private static void FadeOut() => PlayFade(UIAnimation.instance?.FadePanelReverce);

    private static void FadeIn()
    {
        // The fade to black sits above the fade from black: it must go, or the picture stays dark.
        UIAnimation.instance?.FadePanelReverce?.Owner.SetActive(false);
        PlayFade(UIAnimation.instance?.FadePanel);
    }

    private static void PlayFade(UiTween? fade)
    {
        if (fade == null) return;
        fade.Owner.SetActive(true);
        fade.Restart();
        fade.PlayForward();
    }
}
