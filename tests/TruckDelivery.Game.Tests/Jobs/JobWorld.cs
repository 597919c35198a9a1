using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.Scenes;

namespace TruckDelivery.Game.Tests.JobTests;

/// <summary>"PlayOne" stepped at 1/60 s, plus the moves a delivery needs.</summary>
public sealed class JobWorld : IDisposable
{
    public const float Frame = GameHarness.Frame;

    /// <param name="promotions">
    /// The promotion services; by default a double whose every rewarded promotion is there and
    /// watched to the end at once, so a reward button grants as soon as it is pressed.
    /// </param>
    public JobWorld(Action<PrefStore>? seed = null, Func<GameRuntime, Engine.Services.PromotionServices>? promotions = null)
    {
        Log.Echo = false;
        Capture = Log.Capture();
        Prefs = PrefStore.InMemory();
        // The drive starts as after a retry: no intro camera show in front of the job.
        Prefs.SetInt("Preview", 0);
        seed?.Invoke(Prefs);
        Runtime = new GameRuntime(Prefs);
        Runtime.Promotions = promotions?.Invoke(Runtime) ?? new Ads.FakePromotions().Services;
        TruckDeliveryGame.Register(Runtime);
        TruckDeliveryGame.Launch(Runtime, "PlayOne");
        Tick();
    }

    public GameRuntime Runtime { get; }
    public PrefStore Prefs { get; }
    public LogCapture Capture { get; }
    public PlayManager Pm => PlayManager.instance!;
    public NewGameManager Gm => NewGameManager.instance!;
    public TImerScript Timer => TImerScript.instance!;
    public NewDropPoint Settlement => NewDropPoint.instance!;
    public NewAcceptButtonScript Accept => NewAcceptButtonScript.instance!;
    public Collider TruckCollider => Pm.playerIns!.GetComponent<BoxCollider>()!;
    public Collider[] TruckColliders => Pm.playerIns!.GetComponents<BoxCollider>().ToArray<Collider>();

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    public void TickSeconds(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame));

    public MissionSelectTrigger Depot(int city) =>
        Runtime.ActiveScene!.Objects.First(o => o.Name == "MissionSelectTrigger" + city).GetComponent<MissionSelectTrigger>()!;

    /// <summary>A collider that is not the player's truck (a traffic car).</summary>
    public Collider Stranger()
    {
        var car = Runtime.ActiveScene!.CreateObject("TrafficCar");
        return car.AddComponent(new BoxCollider { Size = Vector3.One });
    }

    /// <summary>Drives into a city's depot and waits until the board's entries have read their keys.</summary>
    public void OpenBoard(int city)
    {
        Depot(city).Enter(TruckCollider);
        Tick();
        TickSeconds(0.6f);
    }

    public void AcceptJob(int city, int mission)
    {
        OpenBoard(city);
        Gm._currMissionIndex = mission;
        Accept.AcceptClickButton();
        Tick();
    }

    public void Couple(int city)
    {
        var trigger = Pm.PlayerTrailer[city].GetComponentInChildren<SelectTrailerTriggerScript>(includeInactive: true)!;
        trigger.Enter(TruckCollider);
        // The truck is held for half a second while the trailer hooks on.
        TickSeconds(0.6f);
    }

    public List<DropPoinTrigger> DropPoints => Runtime.FindObjectsOfType<DropPoinTrigger>();

    /// <summary>Arrives at the drop point with every collider of the truck in the same frame.</summary>
    public void Arrive()
    {
        var drop = DropPoints.Single();
        foreach (var collider in TruckColliders) drop.Arrive(collider);
    }

    /// <summary>Clicks the button of that name under the panel, as a player's press would (nothing if it is hidden or disabled).</summary>
    public void Press(SceneObject panel, string button)
    {
        var found = panel.GetComponentsInChildren<UiButton>(includeInactive: true).FirstOrDefault(b => b.Name == button);
        Assert.True(found != null, $"no button \"{button}\" under {panel.Name}");
        found.Click();
        Tick();
    }

    /// <summary>Accepts, couples, arrives and waits out the settlement of a city's job.</summary>
    public void Deliver(int city, int mission)
    {
        AcceptJob(city, mission);
        Couple(city);
        Arrive();
        TickSeconds(4f);
    }

    /// <summary>Puts the timer at a given number of seconds left.</summary>
    public void SetRemaining(float secondsLeft)
    {
        Timer.minutes = MathF.Floor(secondsLeft / 60f);
        Timer.seconds = secondsLeft - Timer.minutes * 60f;
    }

    public void Dispose() => Capture.Dispose();
}
