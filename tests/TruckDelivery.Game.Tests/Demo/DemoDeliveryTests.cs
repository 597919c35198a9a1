using System.Globalization;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Tests.Demo;

public class DemoDeliveryTests
{
    [Fact]
    public void TheDemoDeliversTheFirstJobFromAFreshSave()
    {
        Log.Echo = false;
        using var capture = Log.Capture();
        var prefs = PrefStore.InMemory();
        var runtime = new GameRuntime(prefs);
        TruckDeliveryGame.Register(runtime);
        var demo = TruckDeliveryGame.LaunchDemo(runtime);
        for (var frame = 0; frame < 60 * 60 * 6 && demo.ExitCode == null; frame++) runtime.Tick(1f / 60f);

        Assert.True(demo.ExitCode == 0, demo.ResultLine ?? "the demo did not finish");
        Assert.Matches(@"^demo: delivered .+ from Harbor Bay to .+ in \d+ s, total \d+, gold 200 -> \d+; scene loaded in \d+\.\d\d s, then simulated at \d+x real time$", demo.ResultLine!);
        var pm = PlayManager.instance!;
        Assert.True(pm.Gold > 200);
        Assert.Equal(pm.Gold, prefs.GetInt("MyMoney"));
        Assert.Equal((int)JobCatalogue.Experience[0], prefs.GetInt("xpPoints"));
        Assert.True(prefs.HasKey("curLvl"));
        // The next job of the city is unlocked (open from the start here), and the counters count the delivery.
        Assert.True(prefs.HasKey(JobCatalogue.Keys[0, 1].ToString(CultureInfo.InvariantCulture)));
        Assert.False(prefs.HasKey(JobCatalogue.Keys[0, 2].ToString(CultureInfo.InvariantCulture)));
        // The counters start at 0 on the first delivery and count on from there.
        Assert.True(prefs.HasKey("DropCount") && prefs.HasKey("DropCountCity"));
        Assert.Equal(0, prefs.GetInt("DropCount"));
        Assert.False(pm.MissionActive);
        // Back to free drive: the depot waits again and the truck is free.
        runtime.Tick(1f / 60f);
        Assert.True(pm.currentMissionTrigger!.ActiveSelf);
        Assert.False(pm.PlayerRB!.IsKinematic);
        Assert.Empty(capture.Errors);
    }
}
