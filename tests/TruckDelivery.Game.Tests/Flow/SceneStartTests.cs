/*
 * Checks the state a scene is in once the harness has launched it and run its first frame: panels,
 * truck, start point, trailer and the values written to the save. The seed callback fills the
 * store before launch, so it plays the part of an earlier session, and without it the game starts
 * as a fresh install. Stored values are kept when valid and replaced when out of range, and the
 * scene actually opened decides the layout. Later tests step further to follow the engine start,
 * to run each scene for a while and to check the intro viewpoints.
 */
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Tests.Flow;

public class SceneStartTests
{
    [Fact]
    public void FreshInstallStartsInTheGarageWithDefaults()
    {
        using var game = new GameHarness("garage");
        var pm = game.Manager;

        Assert.True(pm.HomeGarage!.ActiveSelf);
        Assert.True(pm.GarageMiddlePanel!.ActiveSelf);
        Assert.True(pm.ProfileTopPanel!.ActiveSelf && pm.ProfileBottomPanel!.ActiveSelf);
        Assert.False(pm.PlayPanel!.ActiveSelf);
        Assert.Equal(3, pm.CurrentTruck);
        Assert.Equal(200, pm.Gold);
        Assert.Equal("200", pm.GoldText!.Text);
        Assert.Equal("Welcome Guest", pm.PlayerNameText!.Text);
        Assert.Equal("Version " + Engine.Services.AppVersion.Current, pm.VersionText!.Text);
        Assert.True(pm.playerTruck[3].ActiveSelf);
        Assert.False(pm.playerTruck[0].ActiveSelf);

        var p = game.Prefs;
        // Defaults are written to the store as well as held in the manager, so later scenes read
        // the same values.
        Assert.Equal((0, 0, 3, 1, 200), (p.GetInt("ThisScene"), p.GetInt("SpawnPoint"), p.GetInt("ThisTruck"), p.GetInt("Tutorial"), p.GetInt("MyMoney")));
        // This key gets no default; its absence is itself the normal mode, as the free mode test
        // relies on.
        Assert.False(p.HasKey("FreeMode"));
        game.AssertNoErrors();
    }

    [Fact]
    public void StoredValuesWinOverFirstValues()
    {
        using var game = new GameHarness("garage", seed: p =>
        {
            // Zero is a valid truck, balance and tutorial state. Start-up must therefore ask
            // whether the key exists, since treating 0 as missing would bring back truck 3 and 200
            // gold.
            p.SetInt("ThisTruck", 0);
            p.SetInt("MyMoney", 0);
            p.SetInt("Tutorial", 0);
            p.SetString("name", "Ada");
        });
        Assert.Equal(0, game.Manager.CurrentTruck);
        Assert.Equal(0, game.Prefs.GetInt("ThisTruck"));
        Assert.Equal(0, game.Manager.Gold);
        Assert.Equal(0, game.Manager.TutorialOn);
        Assert.Equal("Ada", game.Manager.PlayerNameText!.Text);
    }

    /// <summary>
    /// Both ends of the range are tried, above the last index and below zero. Used unchecked, such
    /// an index would throw when the truck or start point is looked up.
    /// </summary>
    [Theory]
    [InlineData("ThisTruck", 9, "truck 3")]
    [InlineData("ThisTruck", -1, "truck 3")]
    [InlineData("SpawnPoint", 17, "start point 0")]
    [InlineData("SpawnPoint", -4, "start point 0")]
    public void DamagedIndexesFallBackWithALogLine(string key, int stored, string fallback)
    {
        foreach (var scene in new[] { "garage", "PlayOne", "Home" })
        {
            using var game = new GameHarness(scene, seed: p => p.SetInt(key, stored));
            Assert.Contains(game.Capture.Lines, l => l.Contains(fallback));
            game.AssertNoErrors();
            // The truck is checked in the manager, the start point in the store, so the latter
            // must be written back and not just corrected in memory.
            if (key == "ThisTruck") Assert.Equal(3, game.Manager.CurrentTruck);
            else Assert.Equal(0, game.Prefs.GetInt("SpawnPoint"));
        }
    }

    [Theory]
    [InlineData("garage", 0)]
    [InlineData("PlayOne", 1)]
    [InlineData("Home", 16)]
    public void EachSceneOpensItsOwnLayoutWhateverTheStoredIndex(string scene, int layout)
    {
        // A stale stored scene index (2) must not win over the scene actually open.
        using var game = new GameHarness(scene, seed: p => p.SetInt("ThisScene", 2));
        var pm = game.Manager;
        // The number only selects the assertions. A new row needs its own case here, because an
        // unlisted number would leave nothing but the error check.
        switch (layout)
        {
            case 0: Assert.True(pm.HomeGarage!.ActiveSelf); Assert.False(pm.TruckPanel!.ActiveSelf); break;
            case 1: Assert.True(pm.PlayPanel!.ActiveSelf && pm.TimerPanel!.ActiveSelf && pm.MiniMap!.ActiveSelf); break;
            case 16: Assert.True(pm.TruckPanel!.ActiveSelf && pm.ProfileTopPanel!.ActiveSelf); break;
        }
        game.AssertNoErrors();
    }

    [Fact]
    public void DrivingSceneStartsTheTruckAtTheStoredCity()
    {
        using var game = new GameHarness("PlayOne", seed: p => p.SetInt("SpawnPoint", 2));
        var pm = game.Manager;
        Assert.Equal(pm.SpawnPoints[2].Transform.Position, pm.playerIns!.Transform.Position);
        Assert.Same(pm.playerTruck[3], pm.playerIns);
        Assert.All(pm.PickPoints, p => Assert.True(p.ActiveSelf));
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void FreeModeDecidesTheTrailerAndTheFreeModeObjects(bool freeDrive, bool objectsShown, bool trailerShown)
    {
        // The key is written only for the free drive row, so the other row runs with it absent. A
        // stored 2 selects trailer 1.
        using var game = new GameHarness("PlayOne", seed: p => { if (freeDrive) p.SetInt("FreeMode", 2); });
        var pm = game.Manager;
        Assert.Equal(objectsShown, pm.FreeModeObjects[0].ActiveSelf);
        Assert.Equal(trailerShown, pm.TManager!.Trailer!.ActiveSelf);
        if (freeDrive) Assert.Equal(1, pm.TManager.CurrentTrailer);
    }

    [Fact]
    public void EngineLampAndTutorialFollowTheFirstEngineStart()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        var lamp = pm.EngineStart_UI!.GetComponent<UiImage>()!;
        Assert.False(lamp.Enabled);
        pm.TutorialPanel!.SetActive(true);
        // The hand-over a second in starts the engine; it catches a second later.
        game.TickUntil(() => pm.PlayerControle!.engineRunning, 200);
        // The lamp and the tutorial panel follow the engine state, so they get one more frame
        // after it turns true.
        game.Tick();
        Assert.True(lamp.Enabled);
        Assert.True(pm.AccelActive);
        Assert.False(pm.TutorialPanel.ActiveSelf);
    }

    [Theory]
    [InlineData("garage")]
    [InlineData("PlayOne")]
    [InlineData("Home")]
    public void SceneRunsSixHundredFramesWithoutErrors(string scene)
    {
        using var game = new GameHarness(scene);
        // Ten seconds of game time, long enough for the delayed engine start to happen within the
        // run.
        game.Tick(600);
        Assert.Equal(scene, game.SceneName);
        game.AssertNoErrors();
    }
}

public class ViewpointTests
{
    [Fact]
    public void EachCityHasIntroViewpointsLookingAtIt()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        var sets = new[] { pm.T1, pm.T2, pm.T3, pm.T4 };
        for (var city = 0; city < 4; city++)
        {
            Assert.Equal(3, sets[city].Length);
            foreach (var view in sets[city])
            {
                var toCity = Content.WorldLayout.Cities[city].Center - view.Position;
                // A dot product above 0.3 means the city centre lies within about 72 degrees of
                // the view direction. A viewpoint closer than 200 units is excused from this, but
                // the 400 unit limit below still applies to it.
                Assert.True(System.Numerics.Vector3.Dot(view.Forward, System.Numerics.Vector3.Normalize(toCity)) > 0.3f || toCity.Length() < 200f);
                Assert.True(toCity.Length() < 400f);
            }
        }
    }
}
