using System.Globalization;
using System.Numerics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.RoadRules;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Flow;

/// <summary>
/// The self-driving delivery: drives the player's truck with the stick a player has (gas, brake,
/// steering) and the buttons a player presses, from the start point to the depot, takes the first
/// open job, couples at the pickup, delivers within the allowance and the limits, and continues.
/// It writes one line per stage and a last line with the result.
/// </summary>
public sealed class DemoDrive : Component
{
    private enum Stage { HandOver, ToDepot, Board, ToPickup, ToDrop, Settle, Done, Failed }

    public const float CruiseSpeed = 56f;
    public const float StageTimeout = 300f;

    private Stage _stage = Stage.HandOver;
    private float _stageTime;
    private RouteGuide? _guide;
    // Past the end of the road route (a yard off the street): straight at the target from there on.
    private bool _direct;
    private Vector3 _target;
    private int _goldBefore;
    private double _jobStart;
    private string _product = "", _fromCity = "", _toCity = "";
    // When the launch began, how long the scene took to load and where the run stood then: the
    // last line tells how fast the game simulated from there on.
    private long _launchedAt;
    private TimeSpan _loadTime;
    private long _loadedAt;
    private double _loadedGameSeconds;

    /// <summary>0 delivered, 1 could not finish; null while driving.</summary>
    public int? ExitCode { get; private set; }
    public string? ResultLine { get; private set; }

    private static PlayManager Pm => PlayManager.instance!;

    internal void Launched(long timestamp) => _launchedAt = timestamp;

    /// <summary>
    /// The scene counts as loaded once it is built, every component has run its start step and the
    /// collision world has been made, which the first physics step does.
    /// </summary>
    private void NoteLoaded()
    {
        if (_loadedAt != 0 || Runtime.Clock.PhysicsStepCount == 0) return;
        _loadedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _loadTime = System.Diagnostics.Stopwatch.GetElapsedTime(_launchedAt, _loadedAt);
        _loadedGameSeconds = Runtime.Clock.UnscaledTime;
    }

    protected override void Update()
    {
        if (ExitCode != null) return;
        NoteLoaded();
        _stageTime += Time.DeltaTime;
        if (_stageTime > StageTimeout)
        {
            Fail($"gave up at stage {_stage} after {StageTimeout:F0} s");
            return;
        }
        var pm = PlayManager.instance;
        if (pm?.PlayerControle == null) return;
        if (pm.TimeOutPanel!.ActiveSelf) { Fail("the job ran out of time"); return; }
        if (pm.GoodsPanel!.ActiveSelf) { Fail("the cargo was destroyed"); return; }

        var truck = pm.PlayerControle;
        switch (_stage)
        {
            case Stage.HandOver:
                // A player in a hurry presses Skip as soon as the intro show offers it.
                if (FindObjectOfType<Cameras.TorvCamManager>()?.SkipButton is { ActiveInHierarchy: true } skip && skip.GetComponent<UiButton>() is { } skipButton)
                {
                    Log.Info("demo: skipping the intro show");
                    skipButton.Click();
                }
                if (truck.canControl && truck.engineRunning && !truck.engineStarting)
                {
                    _goldBefore = pm.Gold;
                    var city = WorldLayout.NearestCity(truck.Transform.Position);
                    Enter(Stage.ToDepot, $"driving to the {WorldLayout.Cities[city].Name} depot", WorldLayout.Cities[city].Depot);
                }
                break;
            case Stage.ToDepot:
                Steer(truck, CruiseSpeed);
                if (pm.JobPanel!.ActiveSelf) Enter(Stage.Board, "at the depot: reading the job board", _target);
                break;
            case Stage.Board:
                Release();
                if (_stageTime > 1f) AcceptFirstOpenJob(pm);
                break;
            case Stage.ToPickup:
                Steer(truck, CruiseSpeed, slowNearTarget: true);
                if (pm.TManager!.Trailer is { ActiveSelf: true })
                {
                    var job = NewGameManager.instance!.CurrentMission;
                    Enter(Stage.ToDrop, $"trailer coupled: {job.CouriorType} for {job.CouriorCity}", job._dropPoint!.Position);
                }
                break;
            case Stage.ToDrop:
                Steer(truck, CruiseSpeed, slowNearTarget: true);
                if (pm.CompletePanel!.ActiveSelf) Enter(Stage.Settle, "at the drop point: settling", _target);
                break;
            case Stage.Settle:
                Release();
                if (_stageTime > 4f) Continue(pm);
                break;
        }
    }

    private void Enter(Stage stage, string what, Vector3 target)
    {
        _stage = stage;
        _stageTime = 0f;
        _target = target;
        _guide = null;
        _direct = false;
        Log.Info("demo: " + what);
    }

    private void AcceptFirstOpenJob(PlayManager pm)
    {
        var gm = NewGameManager.instance!;
        var missions = gm._gmMissionsLevels[gm._currentCityNo]._missions;
        // The first entry a player can pick: its key is stored.
        var index = Array.FindIndex(missions, m => Runtime.Prefs.HasKey(NewGameManager.KeyName(m._keyIndex)));
        if (index < 0) { Fail("no job is open at this depot"); return; }
#pragma warning disable RS0030 // Once, when the demo reaches the job board.
        var entry = FindObjectsOfType<MissionButtonScript>().FirstOrDefault(b => b._missionIndex == index);
#pragma warning restore RS0030
        entry?.GetComponent<UiButton>()?.Click();
        var accept = NewAcceptButtonScript.instance?.ThisButton;
        if (accept == null || !accept.Interactable) { Fail("the Accept button is not available"); return; }
        accept.Click();
        var job = gm.CurrentMission;
        _product = job.CouriorType;
        _fromCity = WorldLayout.Cities[gm._currentCityNo].Name;
        _toCity = job.CouriorCity;
        _jobStart = Time.Time;
        var pickup = pm.PlayerTrailer[gm._currentCityNo].GetComponentInChildren<SelectTrailerTriggerScript>(includeInactive: true)!;
        Enter(Stage.ToPickup, $"accepted \"{job._shipMentTitle}\": driving to the pickup", pickup.Transform.Position);
    }

    private void Continue(PlayManager pm)
    {
        var total = NewDropPoint.instance?.LastTotal ?? 0;
        var seconds = Time.Time - _jobStart;
        var button = pm.CompletePanel!.GetComponentsInChildren<UiButton>().FirstOrDefault(b => b.Name == "Continue");
        if (button == null) { Fail("the job-complete page has no Continue"); return; }
        button.Click();
        ResultLine = string.Create(CultureInfo.InvariantCulture,
            $"demo: delivered {_product} from {_fromCity} to {_toCity} in {seconds:F0} s, total {total}, gold {_goldBefore} -> {pm.Gold}; {RunFigures()}");
        Log.Info(ResultLine);
        _stage = Stage.Done;
        ExitCode = 0;
    }

    private string RunFigures()
    {
        var wall = System.Diagnostics.Stopwatch.GetElapsedTime(_loadedAt).TotalSeconds;
        var simulated = Runtime.Clock.UnscaledTime - _loadedGameSeconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"scene loaded in {_loadTime.TotalSeconds:F2} s, then simulated at {simulated / Math.Max(wall, 1e-6):F0}x real time");
    }

    private void Fail(string why)
    {
        Release();
        ResultLine = "demo: could not finish the delivery: " + why;
        Log.Error(ResultLine);
        _stage = Stage.Failed;
        ExitCode = 1;
    }

    private void Release()
    {
        Input.SetAxisExternal("Vertical", 0f);
        Input.SetAxisExternal("Horizontal", 0f);
    }

    /// <summary>Follows the road route to the target (straight at it for the last stretch) holding a speed under the limit.</summary>
    private void Steer(TorvCarControllerV2 truck, float cruise, bool slowNearTarget = false)
    {
        var position = truck.Transform.Position;
        var forward = truck.Transform.Forward;
        _guide ??= StartGuide(position);
        var state = _guide.Update(position, forward);
        if ((int)(_stageTime / 10f) != (int)((_stageTime - Time.DeltaTime) / 10f))
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"demo:   {Vector3.Distance(position, _target):F0} m to go at {truck.speed:F0} km/h (at {position.X:F0}, {position.Z:F0})"));
        var toTarget = new Vector3(_target.X - position.X, 0f, _target.Z - position.Z);
        if (state.Arrived || !state.HasRoute || toTarget.Length() < 25f) _direct = true;
        var direction = _direct ? Vector3.Normalize(toTarget) : state.Direction;
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var angle = Mathf.SignedAngle(flatForward, direction, Vector3.UnitY);
        var steer = Math.Clamp(angle / 30f, -1f, 1f);

        // Slow for turns and for the last metres.
        var target = cruise * Mathf.Lerp(1f, 0.35f, MathF.Abs(angle) / 60f);
        if (slowNearTarget) target = MathF.Min(target, Mathf.Lerp(12f, cruise, (toTarget.Length() - 10f) / 80f));
        var error = target - truck.speed;
        var pedal = error >= 0f ? Math.Clamp(error * 0.08f, 0.05f, 1f) : (error < -4f ? Math.Clamp(error * 0.05f, -1f, -0.05f) : 0f);
        // Never ask for reverse: let the truck roll rather than brake to a stop and back up.
        if (pedal < 0f && truck.speed < 8f) pedal = 0f;
        Input.SetAxisExternal("Vertical", pedal);
        Input.SetAxisExternal("Horizontal", steer);
    }

    private RouteGuide StartGuide(Vector3 from)
    {
        var guide = new RouteGuide(RouteGuidance.Roads, lookAhead: 16f, arriveRadius: 10f, strayDistance: 25f);
        guide.SetDestination(from, _target);
        return guide;
    }
}
