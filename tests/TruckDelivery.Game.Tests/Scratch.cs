/*
 * Runs the game on the test track until the vehicle can be driven with its engine running, then
 * prints the state of its exhaust emitters, the live emitter count and the captured errors,
 * without asserting on them.
 */
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Game.Content;
using Xunit.Abstractions;
namespace TruckDelivery.Game.Tests;
public class Scratch(ITestOutputHelper o)
{
    [Fact]
    public void Counts()
    {
        using var game = new GameHarness("TestTrack");
        var c = game.Manager.PlayerControle!;
        game.TickUntil(() => c.canControl && c.engineRunning, 400);
        game.Tick(120);
        foreach (var e in c.exhaustGas) o.WriteLine($"{e.Owner.Name} active {e.Owner.ActiveInHierarchy} emitting {e.Emitting} live {e.LiveCount} pos {e.Transform.Position}");
        o.WriteLine($"emitters live: {game.Runtime.ComponentsOfType<ParticleEmitter>().Count}");
        o.WriteLine(string.Join("\n", game.Capture.Errors));
    }
}
