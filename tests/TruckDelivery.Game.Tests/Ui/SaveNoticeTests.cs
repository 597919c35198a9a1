/*
 * Checks the banner that tells the player when progress is not being saved. Store prepares a save
 * store of a given kind, real or in memory, together with the message expected for it, and the
 * game is started on that store. The tests cover a store that cannot save from the start, a click
 * that closes the banner, and a save that fails in the middle of a drive. Each test works in its
 * own temporary folder, which Dispose removes after closing the stores.
 */
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Ui;

public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run side by side out of each other's folders. Nothing is
    /// created at this path yet.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "td-notice-" + Guid.NewGuid().ToString("N"));
    private readonly List<PrefStore> _stores = new();

    public void Dispose()
    {
        // The stores go first because an open store holds the folder.
        foreach (var store in _stores) store.Dispose();
        // The path may be a folder, a plain file or nothing at all, depending on the test, so both
        // kinds of delete are tried and a failure of the first must not stop the second.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        try { File.Delete(_folder); } catch (IOException) { }
    }

    /// <summary>
    /// Registers the store so that Dispose closes it, and hands the same store back.
    /// </summary>
    private PrefStore Keep(PrefStore store)
    {
        _stores.Add(store);
        return store;
    }

    /// <summary>The store a run gets, and what the player is told about it (null: nothing).</summary>
    private (PrefStore Store, string? Told) Store(string kind)
    {
        switch (kind)
        {
            case "a folder another game holds":
                // This first store stays open until Dispose, which is what makes the second one
                // find the folder taken.
                Keep(PrefStore.Open(_folder));
                return (Keep(PrefStore.Open(_folder)), "Progress is not being saved: another copy of the game is using the save folder");
            case "a folder that cannot be made":
                // A plain file stands where the parent folder should be, so "saves" cannot be
                // created under it.
                File.WriteAllText(_folder, "a file, not a folder");
                return (Keep(PrefStore.Open(Path.Combine(_folder, "saves"))), "Progress is not being saved: the save folder cannot be made");
            case "a folder that saves":
                return (Keep(PrefStore.Open(_folder)), null);
            default:
                return (PrefStore.InMemory(), null);
        }
    }

    private static SaveNotice Notice(GameHarness game) => game.Runtime.FindObjectOfType<SaveNotice>()!;

    private static bool Shown(GameHarness game) => Notice(game).Banner!.ActiveInHierarchy;

    private static void LoadAndStart(GameHarness game, string scene)
    {
        // The old manager is remembered because the wait must end on the new scene's manager, not
        // on the one still in place.
        var before = game.Manager;
        game.Runtime.Scenes.LoadScene(scene);
        game.TickUntil(() => PlayManager.instance != null && PlayManager.instance != before);
        game.Tick();
    }

    public static TheoryData<string> Kinds() => new() { "a folder another game holds", "a folder that cannot be made", "a folder that saves", "a store in memory" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheGarageTellsOnceARunThatProgressIsNotBeingSavedAndWhy(string kind)
    {
        var (store, told) = Store(kind);
        using var game = new GameHarness("garage", store);
        game.Tick();

        Assert.Equal(told != null, Shown(game));
        if (told == null) return;
        Assert.Equal(told, Notice(game).Message!.Text);

        // A few seconds of real time, paused game or not; then never again in this run.
        game.Runtime.Clock.TimeScale = 0f;
        // At 60 ticks to the second, this stops shortly before the banner's time is up and the
        // next 20 ticks carry it past the end. With the time scale at 0, a countdown in game time
        // would never finish.
        game.Tick((int)(SaveNotice.ShownSeconds * 60) - 10);
        Assert.True(Shown(game));
        game.Tick(20);
        Assert.False(Shown(game));
        game.Runtime.Clock.TimeScale = 1f;
        // A new scene must not bring the banner back, so the fact that it was shown has to outlive
        // the scene.
        LoadAndStart(game, "PlayOne");
        game.Tick(30);
        Assert.False(Shown(game));
    }

    [Fact]
    public void AClickOnTheBannerPutsItAway()
    {
        var (store, _) = Store("a folder another game holds");
        using var game = new GameHarness("garage", store);
        game.Tick();
        Assert.True(Shown(game));

        var rect = Notice(game).Banner!.GetComponent<UiElement>()!.ScreenRect;
        game.Runtime.Input.SetPointer(rect.Center);
        // Press and release each get a tick, so the game sees the button go down and then up over
        // the banner.
        game.Runtime.Input.SetMouseButton(0, true);
        game.Tick();
        game.Runtime.Input.SetMouseButton(0, false);
        game.Tick();

        Assert.False(Shown(game));
        // The click went to the banner only: the garage page under it is as it was.
        Assert.True(game.Manager.HomeGarage!.ActiveSelf);
    }

    [Fact]
    public void SavingThatStopsDuringADriveIsToldOnTheDrivingScreen()
    {
        var (store, _) = Store("a folder that saves");
        using var game = new GameHarness("PlayOne", store);
        game.Tick(10);
        Assert.False(Shown(game));

        // The folder taken away under the running game, then the next thing the game saves.
        Directory.Move(_folder, _folder + ".away");
        try
        {
            // With a file in place of the folder, the save caused by the new gold has nowhere to
            // go.
            File.WriteAllText(_folder, "not a folder");
            game.Manager.GetMoreGold(100);
            game.Tick();
            Assert.True(Shown(game));
            Assert.Equal("Progress is not being saved: the save file could not be written", Notice(game).Message!.Text);
        }
        finally
        {
            // The file has to go before the folder can take its name back. This runs even when an
            // assertion fails, so Dispose finds the folder where it expects it.
            File.Delete(_folder);
            Directory.Move(_folder + ".away", _folder);
        }
    }
}
