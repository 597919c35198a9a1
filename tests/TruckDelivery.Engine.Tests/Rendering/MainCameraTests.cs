/*
 * Checks which camera Camera.Main picks after a change made between two asks. Rig builds a scene
 * with three cameras, Changes pairs an action on them with the name expected afterwards, and the
 * test asks once, runs the action and asks again.
 */
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;

namespace TruckDelivery.Engine.Tests.Rendering;

/// <summary>
/// The main camera is kept between asks; a change to what picks it must show at once, in the
/// same frame, as when it was worked out on every ask.
/// </summary>
public sealed class MainCameraTests
{
    /// <summary>
    /// Even has the same depth as High but is created later and starts disabled, so it takes part
    /// only in the rows that enable it to test a tie.
    /// </summary>
    private static (GameRuntime Runtime, Camera Low, Camera High, Camera Even) Rig()
    {
        Camera low = null!, high = null!, even = null!;
        var runtime = TestKit.Build(scene =>
        {
            low = scene.CreateObject("Low").AddComponent(new Camera { Depth = 0f });
            high = scene.CreateObject("High").AddComponent(new Camera { Depth = 1f });
            even = scene.CreateObject("Even").AddComponent(new Camera { Depth = 1f, Enabled = false });
        });
        return (runtime, low, high, even);
    }

    /// <summary>
    /// The row that destroys the top camera runs a step itself after Destroy; the others only
    /// change state and are asked about straight away.
    /// </summary>
    public static TheoryData<string, Action<Camera, Camera, Camera>, string> Changes => new()
    {
        { "nothing", (_, _, _) => { }, "High" },
        { "the top one disabled", (_, high, _) => high.Enabled = false, "Low" },
        { "the top one's object hidden", (_, high, _) => high.Owner.SetActive(false), "Low" },
        { "the top one destroyed", (_, high, _) => { Component.Destroy(high); high.Runtime.Step(); }, "Low" },
        { "the top one draws into a texture", (_, high, _) => high.TargetTexture = new RenderTexture(8, 8, "t"), "Low" },
        { "a lower one raised", (low, _, _) => low.Depth = 2f, "Low" },
        { "an equal one enabled keeps the first", (_, _, even) => even.Enabled = true, "High" },
        { "an equal one enabled and tagged main", (_, _, even) => { even.Enabled = true; even.Owner.Tag = Camera.MainCameraTag; }, "Even" },
        { "a new camera on top", (low, _, _) => low.Owner.Scene.CreateObject("New").AddComponent(new Camera { Depth = 5f }), "New" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeShowsInTheSameFrame(string change, Action<Camera, Camera, Camera> act, string expected)
    {
        var (runtime, low, high, even) = Rig();
        runtime.Step();
        // This first ask is needed: without it no answer would be held yet that the change could
        // make stale.
        Assert.Same(high, Camera.Main(runtime));

        act(low, high, even);
        Assert.True(Camera.Main(runtime)?.Name == expected, $"{change}: {Camera.Main(runtime)?.Name}");
    }
}
