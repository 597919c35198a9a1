/*
 * Plays whole scenes through GameHarness to pin down the opening splash, the persistent object,
 * the sound sliders and the steering choice. Each test builds a harness, changes a component or
 * slider, advances the game by ticks and then reads the state the components left behind. Time
 * only moves through those ticks, so a change that a component picks up in its update has to be
 * ticked before it is asserted. Reload tests wait for a new PlayManager.instance, while the
 * steering tests follow the choice through the "con" preference into a second game.
 */
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Ui;

public class SplashTests
{
    /// <summary>
    /// Looked up afresh on each call, so after a reload it yields the new scene's splash object and
    /// not one kept from the old scene.
    /// </summary>
    private static SceneObject Splash(GameHarness game) => game.Runtime.FindObjectOfType<SpleshPrompt>()!.splashScreen!;

    /// <summary>
    /// Remembers the current manager and ticks until a different, non-null one has taken its place;
    /// checking for non-null alone could pass at once on the old scene's manager. The extra tick
    /// gives the new scene a frame before anything is asserted.
    /// </summary>
    private static void ReloadGarage(GameHarness game)
    {
        var before = game.Manager;
        game.Runtime.Scenes.LoadScene("garage");
        game.TickUntil(() => PlayManager.instance != null && PlayManager.instance != before);
        game.Tick();
    }

    [Fact]
    public void TheSplashIsUpForFiveSecondsOfGameTimeOnceARun()
    {
        using var game = new GameHarness("garage", splash: true);
        Assert.True(Splash(game).ActiveSelf);

        // Paused game time holds the splash.
        game.Runtime.Clock.TimeScale = 0f;
        // 400 ticks are about 6.7 seconds at 60 a second, longer than the splash lasts, so a timer
        // running on unscaled time would fail here.
        game.Tick(400);
        Assert.True(Splash(game).ActiveSelf);
        game.Runtime.Clock.TimeScale = 1f;

        // 240 ticks make 4 seconds, still short of five; the 70 that follow bring the total to
        // 310, about 5.2 seconds.
        game.Tick(60 * 4);
        Assert.True(Splash(game).ActiveSelf);
        game.Tick(70);
        Assert.False(Splash(game).ActiveSelf);
        Assert.True(SpleshPrompt.startup);

        // The static startup flag outlives the scene load, and the new scene's splash must stay
        // down both at once and after further ticks.
        ReloadGarage(game);
        Assert.False(Splash(game).ActiveSelf);
        game.Tick(10);
        Assert.False(Splash(game).ActiveSelf);
    }

    [Fact]
    public void SkippingOrARewardedVideoReadyEndsTheSplashAtOnce()
    {
        using (var game = new GameHarness("garage", splash: true))
        {
            // Counts the callback's calls, because the consent prompt has to appear exactly once
            // when the splash gives way to a ready video.
            var consent = 0;
            var prompt = game.Runtime.FindObjectOfType<SpleshPrompt>()!;
            prompt.showConsent = () => consent++;
            prompt.rewardedReady = () => true;
            game.Tick();
            Assert.False(Splash(game).ActiveSelf);
            Assert.Equal(1, consent);
        }

        using (var game = new GameHarness("garage", splash: true))
        {
            // Nothanks acts within the call itself: no tick separates it from the assertions.
            game.Runtime.FindObjectOfType<SpleshPrompt>()!.Nothanks();
            Assert.False(Splash(game).ActiveSelf);
            Assert.True(SpleshPrompt.startup);
        }
    }

    [Fact]
    public void OnlyTheFirstPersistentObjectOfARunSurvives()
    {
        using var game = new GameHarness("garage");
        var first = game.Runtime.ActiveScene!.CreateObject("Keeper").AddComponent<NewBehaviourScript>();
        // The first keeper is created before the reload, so it must outlast its own scene to be
        // there when the second one arrives.
        ReloadGarage(game);
        var second = game.Runtime.ActiveScene!.CreateObject("Keeper").AddComponent<NewBehaviourScript>();
        game.Tick();

        Assert.Same(first, NewBehaviourScript.instance);
        Assert.False(first.IsDestroyed);
        // The newcomer's whole object has to go, not just its component.
        Assert.True(second.Owner.IsDestroyed);
        // Destroying the survivor must also clear the static instance; a leftover reference would
        // point at a dead object.
        Component.Destroy(first.Owner);
        game.Tick();
        Assert.Null(NewBehaviourScript.instance);
    }
}

public class VolumeAndSteeringTests
{
    [Fact]
    public void TheSlidersAreTheHornAndMusicVolumesWithinOnePhysicsStep()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        var sounds = pm.playerIns!.GetComponent<SoundManager>()!;
        Assert.NotNull(sounds.Horn);
        // The test supplies its own music source and hands it to the player's SoundManager, so the
        // slider has a known target to drive.
        var music = new Engine.Audio.AudioSource();
        sounds.BGMusic = pm.playerIns.AddComponent(music);

        pm.EffectSlider!.Value = 0.3f;
        pm.MusicSlider!.Value = 0.2f;
        // The volumes are copied by a step of the game and not by the slider's setter, hence the
        // ticks before reading them.
        game.Tick(2);
        Assert.Equal((0.3f, 0.2f), (sounds.Horn!.Volume, music.Volume));

        pm.HornPlay();
        Assert.True(sounds.Horn.IsPlaying);
        sounds.PlayMusic();
        // PlayMusic is checked by the PlayOnAwake flag it sets on the source.
        Assert.True(music.PlayOnAwake);
    }

    [Fact]
    public void TheMenuMusicFollowsItsSliderAndAReloadRestoresTheAuthoredValue()
    {
        using var game = new GameHarness("garage");
        // Single doubles as a check: it throws unless exactly one SoundManager in the garage holds
        // a music source.
        var music = game.Runtime.FindObjectsOfType<SoundManager>().Single(s => s.BGMusic != null).BGMusic!;
        var authored = game.Manager.MusicSlider!.Value;
        Assert.True(music.IsPlaying);

        game.Manager.MusicSlider.Value = 0.05f;
        game.Tick(2);
        Assert.Equal(0.05f, music.Volume);

        var before = game.Manager;
        game.Runtime.Scenes.LoadScene("garage");
        game.TickUntil(() => PlayManager.instance != before && PlayManager.instance != null);
        game.Tick(2);
        // The 0.05 set before the reload must not carry over; slider and source both return to the
        // value read at the start.
        Assert.Equal(authored, game.Manager.MusicSlider!.Value);
        Assert.Equal(authored, game.Runtime.FindObjectsOfType<SoundManager>().Single(s => s.BGMusic != null).BGMusic!.Volume);
    }

    [Fact]
    public void ChoosingASteeringModeInTheGarageMovesTheHighlightAndRemembersIt()
    {
        using var game = new GameHarness("garage");
        var pm = game.Manager;
        var steering = pm.GetComponent<SteeringSettings>()!;
        pm.PanelSettings(PanelLayout.Settings);

        steering.Choose(PanelLayout.SteerByWheel);
        Assert.Equal((true, false, false), (pm.SteerOn!.ActiveSelf, pm.TouchOn!.ActiveSelf, pm.AccelerometerOn!.ActiveSelf));
        // "con" reads 1 for the wheel and for tilt alike, and 0 for the buttons, so only the three
        // highlights tell wheel from tilt.
        Assert.Equal(1, game.Prefs.GetInt("con"));
        Assert.True(pm.SettingPanel!.ActiveSelf);

        steering.Choose(PanelLayout.SteerByTilt);
        Assert.Equal((false, false, true), (pm.SteerOn.ActiveSelf, pm.TouchOn.ActiveSelf, pm.AccelerometerOn.ActiveSelf));
        Assert.Equal(1, game.Prefs.GetInt("con"));

        steering.Choose(PanelLayout.SteerByButtons);
        Assert.Equal(0, game.Prefs.GetInt("con"));
        Assert.True(pm.TouchOn.ActiveSelf);
        game.AssertNoErrors();
    }

    [Fact]
    public void InADriveTheChoiceAppliesItsLayoutAndTheNextDriveStartsInIt()
    {
        // One store is passed to both harnesses, which makes it the only link between the first
        // drive and the next.
        var prefs = Engine.Persistence.PrefStore.InMemory();
        using (var game = new GameHarness("PlayOne", prefs))
        {
            var pm = game.Manager;
            Assert.False(pm.SteeringGet);
            pm.PanelSettings(PanelLayout.Paused);
            pm.GetComponent<SteeringSettings>()!.Choose(PanelLayout.SteerByWheel);
            Assert.True(pm.SteeringGet);
            // Choosing a layout during a pause must leave the pause page open, although it
            // switches the driving controls beneath it.
            Assert.True(pm.PausePanel!.ActiveSelf);
            Assert.True(pm.SteerOn!.ActiveSelf);
            Assert.Equal(1, prefs.GetInt("con"));
        }
        using var again = new GameHarness("PlayOne", prefs);
        again.Tick();
        Assert.True(again.Manager.SteeringGet);
        Assert.True(again.Manager.SteerOn!.ActiveSelf);
        Assert.False(again.Manager.TouchOn!.ActiveSelf);
    }
}
