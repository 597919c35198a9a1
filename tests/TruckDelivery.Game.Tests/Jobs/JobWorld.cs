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

/// <summary>"PlayOne" in the game harness, plus the moves a delivery needs.</summary>
public sealed class JobWorld : IDisposable
{
    public const float Frame = GameHarness.Frame;

    /// <param name="traffic">The driving world's traffic cars; left out unless a test looks at them or at what they cost.</param>
    /// <param name="services">The game-services client the game gets (a client nobody signs in to when null).</param>
    /// <param name="promotions">
    /// The promotion services; by default a double whose every rewarded promotion is there and
    /// watched to the end at once, so a reward button grants as soon as it is pressed.
    /// </param>
    // The drive starts as after a retry: no intro camera show in front of the job.
    public JobWorld(Action<PrefStore>? seed = null, bool traffic = false, Func<GameRuntime, Engine.Services.IGameServices>? services = null,
        Func<GameRuntime, Engine.Services.PromotionServices>? promotions = null) =>
        Game = new GameHarness("PlayOne", seed: seed, traffic: traffic, services: services,
            promotions: promotions ?? (_ => new Ads.FakePromotions().Services));

    public GameHarness Game { get; }
    public GameRuntime Runtime => Game.Runtime;
    public PrefStore Prefs => Game.Prefs;
    public LogCapture Capture => Game.Capture;
    public PlayManager Pm => Game.Manager;
    public NewGameManager Gm => RuntimeSlot<NewGameManager>.Of(Runtime)!;
    public TImerScript Timer => RuntimeSlot<TImerScript>.Of(Runtime)!;
    public NewDropPoint Settlement => RuntimeSlot<NewDropPoint>.Of(Runtime)!;
    public NewAcceptButtonScript Accept => RuntimeSlot<NewAcceptButtonScript>.Of(Runtime)!;
    public Collider TruckCollider => Pm.playerIns!.GetComponent<BoxCollider>()!;
    public Collider[] TruckColliders => Pm.playerIns!.GetComponents<BoxCollider>().ToArray<Collider>();

    public void Tick(int frames = 1) => Game.Tick(frames);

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

    /// <summary>Opens a city's board, picks one of its jobs and presses Accept.</summary>
    public void AcceptJob(int city, int mission)
    {
        OpenBoard(city);
        Press(Pm.JobPanel!, "Entry" + mission);
        Press(Pm.JobPanel!, "Accept");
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

    /// <summary>Clicks the button of that name under the panel with the mouse (a hidden or covered one fails, a disabled one does nothing).</summary>
    public void Press(SceneObject panel, string button)
    {
        var found = panel.GetComponentsInChildren<UiButton>(includeInactive: true).FirstOrDefault(b => b.Name == button);
        Assert.True(found != null, $"no button \"{button}\" under {panel.Name}");
        Game.Press(found.Owner);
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

    public void Dispose() => Game.Dispose();
}
