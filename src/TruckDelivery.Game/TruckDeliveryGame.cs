using TruckDelivery.Engine;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Scenes;

namespace TruckDelivery.Game;

/// <summary>The game's entry for a host: the scene list and the first scene.</summary>
public static class TruckDeliveryGame
{
    public const string Title = "Truck Delivery";
    public const string FirstScene = "garage";

    /// <summary>Scenes a host may start in, by name.</summary>
    public static readonly string[] StartableScenes = ["garage", "PlayOne", "Home", "TestTrack"];

    /// <param name="traffic">The driving world's traffic; the game always has it, tests that do not look at it may leave it out.</param>
    public static void Register(GameRuntime runtime, bool traffic = true)
    {
        runtime.Scenes.Register(new SceneDefinition("garage", 0, GarageScene.Build));
        runtime.Scenes.Register(new SceneDefinition("PlayOne", 1, scene => PlayOneScene.Build(scene, traffic)));
        runtime.Scenes.Register(new SceneDefinition("Home", 2, HomeScene.Build));
        runtime.Scenes.Register(new SceneDefinition("TestTrack", -1, TestTrackScene.Build));
        // The player's keys and volumes hold from the first frame.
        Vehicle.DriverActions.Install(runtime);
        Ui.SoundSettings.Apply(runtime);
    }

    /// <summary>
    /// Opens the first scene at launch. Entering a scene directly counts as a scene change: the
    /// stored scene index is brought up to date first, so a value left by a run that ended in
    /// another scene cannot lay out that scene's screens here.
    /// </summary>
    public static void Launch(GameRuntime runtime, string sceneName)
    {
        var definition = runtime.Scenes.Find(sceneName) ?? throw new ArgumentException($"No scene is named '{sceneName}'.");
        if (definition.BuildIndex >= 0) runtime.Prefs.SetInt(Flow.SaveKeys.ThisScene, definition.BuildIndex);
        runtime.Scenes.LoadNow(sceneName);
    }

    /// <summary>
    /// Opens the driving scene with the self-driving delivery running; the host watches the
    /// returned driver for its end and its exit code.
    /// </summary>
    public static Flow.DemoDrive LaunchDemo(GameRuntime runtime)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Launch(runtime, Flow.SceneNames.PlayOne);
        var driver = runtime.ActiveScene!.CreateObject("Demo Driver").AddComponent<Flow.DemoDrive>();
        driver.Launched(started);
        return driver;
    }
}
