/*
 * Runs three games on parallel threads to prove that the static-looking instances, counters and
 * logs belong to one game each. The games differ in scene or gold, so a value leaking across shows
 * up as a wrong number. A barrier lines them up after building and again after the frame loop, and
 * findings go into per-game lists that are asserted once the threads are done.
 */
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Content.World;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.RoadRules;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Flow;

public class SideBySideTests
{
    [Fact]
    public void GamesRunningAtOnceEachReachOnlyTheirOwnManagersStateAndLog()
    {
        (string Scene, int Gold)[] games = [("garage", 150), ("PlayOne", 900), ("PlayOne", 2500)];
        // Each thread writes only to its own index, so no lock is needed. Collecting text instead
        // of asserting lets a failing game still reach the barrier the others wait at.
        var faults = games.Select(_ => new List<string>()).ToArray();
        var lines = new IReadOnlyList<string>[games.Length];
        var graphs = new RoadGraph?[games.Length];
        using var allBuilt = new Barrier(games.Length);

        Parallel.For(0, games.Length, new ParallelOptions { MaxDegreeOfParallelism = games.Length }, i =>
        {
            var (scene, gold) = games[i];
            using var game = new GameHarness(scene, seed: p => p.SetInt("MyMoney", gold));
            var driving = scene == "PlayOne";
            if (driving)
            {
                // The world was built at the same moment as the other one: its own count, not a mix of both.
                var colliders = game.Runtime.Find("World Colliders")!.GetComponentsInChildren<Collider>().Count;
                if (WorldBuilder.LastColliderCount != colliders) faults[i].Add($"{WorldBuilder.LastColliderCount} colliders counted, {colliders} built");
                graphs[i] = RouteGuidance.Roads;
            }
            // The timeout keeps the others from waiting forever if one game throws before it
            // arrives.
            allBuilt.SignalAndWait(TimeSpan.FromSeconds(60));
            for (var frame = 0; frame < 120; frame++)
            {
                game.Tick();
                // The games ask at frames 30, 60 and 90. Each must end with exactly one request,
                // so a call reaching the wrong game leaves a count of 0 or 2.
                if (frame == 30 * (i + 1)) game.Manager.admanager!.showAds();
                if (InterstitialToggle.instance is { } toggle && toggle.Runtime != game.Runtime) faults[i].Add($"frame {frame}: another game's cache switch");
                if (PlayManager.instance != game.Manager) faults[i].Add($"frame {frame}: another game's manager");
                if (game.Manager.Gold != gold) faults[i].Add($"frame {frame}: {game.Manager.Gold} gold");
                // A fault either way: a drive without its catalogue, or a garage that sees one
                // from a neighbour.
                if ((NewGameManager.instance != null) != driving) faults[i].Add($"frame {frame}: a job catalogue in {scene}");
            }
            if (game.Manager.admanager!.InterstitialRequests != 1) faults[i].Add($"{game.Manager.admanager.InterstitialRequests} interstitials");
            if (!SpleshPrompt.startup) faults[i].Add("the splash came back");
            // Holds every game open until the others finish their frames, so none is disposed
            // mid-run and the logs are read when stray lines would already be in them.
            allBuilt.SignalAndWait(TimeSpan.FromSeconds(60));
            lines[i] = game.Capture.Lines;
        });

        Assert.All(faults, Assert.Empty);
        // A route search keeps its working state in the graph: no two games may share one.
        Assert.NotSame(graphs[1], graphs[2]);
        Assert.Contains("scene 'garage' loaded", lines[0]);
        Assert.DoesNotContain("scene 'PlayOne' loaded", lines[0]);
        foreach (var driving in lines[1..])
        {
            Assert.Single(driving, "scene 'PlayOne' loaded");
            Assert.DoesNotContain("scene 'garage' loaded", driving);
        }
    }
}
