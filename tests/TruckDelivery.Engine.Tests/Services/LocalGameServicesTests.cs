using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Services;
using TruckDelivery.Engine.Tests.Persistence;
using TruckDelivery.Engine.Time;

namespace TruckDelivery.Engine.Tests.Services;

/// <summary>The local game service: sign-in, reports and their answers, the profile, and what it keeps on disk.</summary>
public sealed class LocalGameServicesTests
{
    private const string Whizz = "td.whizz", Bank = "td.bank";
    /// <summary>
    /// A fixed start time, so that stored unlock times can be compared exactly.
    /// </summary>
    private static readonly DateTimeOffset Monday = new(2025, 3, 10, 9, 30, 0, TimeSpan.Zero);

    /// <summary>A client and the main loop its answers come through, one frame at a time.</summary>
    private sealed class Client
    {
        public readonly NextFrameCalls Loop = new();
        public DateTimeOffset Now = Monday;
        public readonly LocalGameServices Services;

        /// <summary>
        /// A null account stands for a machine without one. Initialize makes the two achievements
        /// known, and reports made before it are refused.
        /// </summary>
        public Client(PrefStore store, string? account = "Ada Lovelace")
        {
            // The clock is passed as a function that reads Now on every call, so a test can move
            // time after the service is built.
            Services = new LocalGameServices(store, account, Loop.Post, () => Now);
            Services.Initialize(new GameServicesConfiguration { Achievements = [Whizz, Bank] });
            Services.Activate();
        }

        /// <summary>
        /// BeginFrame comes first, then Run delivers the calls posted before it.
        /// </summary>
        public void Frame()
        {
            Loop.BeginFrame();
            Loop.Run();
        }

        /// <summary>
        /// Returns the answer after exactly one frame. If none has come by then, reading Value
        /// throws and the test fails.
        /// </summary>
        public bool SignIn()
        {
            bool? answer = null;
            Services.Authenticate(ok => answer = ok);
            Assert.Null(answer); // never inside the call
            Frame();
            return answer!.Value;
        }

        /// <summary>
        /// The default of 100 is the mark at which an achievement unlocks.
        /// </summary>
        public bool Report(string id, double progress = 100)
        {
            bool? answer = null;
            Services.ReportProgress(id, progress, ok => answer = ok);
            Assert.Null(answer);
            Frame();
            return answer!.Value;
        }

        /// <summary>
        /// Takes notices until none are left, so a second call returns just what was unlocked
        /// since.
        /// </summary>
        public List<string> Notices()
        {
            var list = new List<string>();
            while (Services.TryTakeUnlockNotice(out var id)) list.Add(id);
            return list;
        }
    }

    /// <summary>
    /// An account and the setting are both needed. When sign-in fails, the user has an empty name
    /// and no picture address, not leftovers of the account.
    /// </summary>
    [Theory]
    // account on the machine; the Sign in setting; whether the sign-in goes through
    [InlineData("Ada Lovelace", true, true)]
    [InlineData("Ada Lovelace", false, false)]
    [InlineData(null, true, false)]
    public void SignInNeedsAnAccountAndThePlayersConsent(string? account, bool enabled, bool signedIn)
    {
        var client = new Client(PrefStore.InMemory(), account);
        client.Services.SignInEnabled = enabled;
        Assert.Equal(signedIn, client.SignIn());
        var user = client.Services.LocalUser;
        Assert.Equal(signedIn, user.IsAuthenticated);
        Assert.Equal(signedIn ? "Ada Lovelace" : "", user.UserName);
        Assert.Equal(signedIn, user.ImageUrl.Length > 0);
    }

    [Fact]
    public void TurningSignInOffSignsOutAndKeepsThePlayerOut()
    {
        var client = new Client(PrefStore.InMemory());
        Assert.True(client.SignIn());
        // Changing the setting signs the player out at once, without a frame in between, and
        // reports are then refused as well.
        client.Services.SignInEnabled = false;
        Assert.False(client.Services.LocalUser.IsAuthenticated);
        Assert.False(client.SignIn());
        Assert.False(client.Report(Whizz));
        client.Services.SignInEnabled = true;
        Assert.True(client.SignIn());
    }

    [Fact]
    public void AnUnlockIsKeptWithItsTimeToldOnceAndNotMovedByALaterReport()
    {
        var client = new Client(PrefStore.InMemory());
        client.SignIn();
        Assert.True(client.Report(Whizz));
        // The second report comes three days later and is accepted, but the unlock keeps Monday's
        // time and yields no second notice.
        client.Now = Monday.AddDays(3);
        Assert.True(client.Report(Whizz));
        Assert.Equal([Whizz], client.Notices());
        Assert.Equal(new AchievementProgress(Whizz, 100, Monday), client.Services.GetAchievement(Whizz));
        Assert.Equal(new AchievementProgress(Bank, 0, null), client.Services.GetAchievement(Bank));
    }

    /// <summary>
    /// NaN needs its own case because it compares false with both ends of a range, so a test for
    /// below 0 or above 100 would let it through.
    /// </summary>
    [Theory]
    [InlineData("td.unknown", 100.0, "no achievement")]
    [InlineData(Whizz, double.NaN, "not 0 to 100")]
    [InlineData(Whizz, -5.0, "not 0 to 100")]
    public void AReportTheServiceCannotTakeIsRefusedWithALogLine(string id, double progress, string said)
    {
        using var log = Log.Capture();
        var client = new Client(PrefStore.InMemory());
        client.SignIn();
        Assert.False(client.Report(id, progress));
        Assert.Contains(log.Lines, l => l.Contains(said));
        Assert.Empty(client.Notices());
    }

    [Fact]
    public void AReportBeforeTheClientIsSetUpIsRefused()
    {
        using var log = Log.Capture();
        var loop = new NextFrameCalls();
        // Built directly and not through Client, because Client initialises the service in its
        // constructor.
        var services = new LocalGameServices(PrefStore.InMemory(), "Ada", loop.Post);
        bool? answer = null;
        services.ReportProgress(Whizz, 100, ok => answer = ok);
        loop.BeginFrame();
        loop.Run();
        // A null answer fails this check too, so a refused report must still call back.
        Assert.False(answer);
        Assert.Contains(log.Lines, l => l.Contains("not initialised"));
    }

    [Fact]
    public void AMarkReachedSignedOutIsRefusedButUnlocksAtTheNextSignInWithItsOwnTime()
    {
        var client = new Client(PrefStore.InMemory());
        client.Services.SignInEnabled = false;
        // The report answers false, yet the reached mark is remembered for the next sign-in.
        Assert.False(client.Report(Bank));
        Assert.False(client.Report(Whizz, 40)); // progress short of the mark is not kept
        Assert.Empty(client.Notices());

        // Sign-in happens a day after the mark was reached, so finding Monday below shows that the
        // unlock uses the time of the report.
        client.Now = Monday.AddDays(1);
        client.Services.SignInEnabled = true;
        Assert.True(client.SignIn());
        Assert.Equal([Bank], client.Notices());
        Assert.Equal(Monday, client.Services.GetAchievement(Bank)!.Value.UnlockedAt);
        Assert.False(client.Services.GetAchievement(Whizz)!.Value.Completed);
    }

    [Fact]
    public void TheListOpensOnlyForASignedInPlayerAndOncePerAsking()
    {
        var client = new Client(PrefStore.InMemory());
        // Asked while signed out, the request is dropped and not saved up: after signing in the
        // test has to ask again.
        client.Services.ShowAchievementsUI();
        Assert.False(client.Services.TakeAchievementsUIRequest());
        client.SignIn();
        client.Services.ShowAchievementsUI();
        Assert.True(client.Services.TakeAchievementsUIRequest());
        // Taking the request clears it, so one asking opens the list once.
        Assert.False(client.Services.TakeAchievementsUIRequest());
    }

    [Fact]
    public void TheChosenNameReplacesTheAccountsUntilItIsEmptiedAndThePictureFollowsIt()
    {
        var client = new Client(PrefStore.InMemory());
        client.SignIn();
        var services = client.Services;
        // The outer spaces and the direction override are removed and the tab becomes a plain
        // space. The cleaned name is returned, so a caller can show what was really stored.
        Assert.Equal("Grace Hopper", services.SetProfileName("  Grace\tHopper\u202e "));
        Assert.Equal("Grace Hopper", services.LocalUser.UserName);

        Engine.Rendering.Texture2D? picture = null;
        services.LoadImage(services.LocalUser.ImageUrl, t => picture = t);
        client.Frame();
        Assert.NotNull(picture);
        // Starts with a texture, so that the null found later proves the callback ran and
        // delivered nothing for an unknown address.
        Engine.Rendering.Texture2D? other = new(1, 1);
        services.LoadImage("avatar:someone-else", t => other = t);
        client.Frame();
        Assert.Null(other);

        // An empty name clears the choice and returns the account's name, which then applies
        // again.
        Assert.Equal("Ada Lovelace", services.SetProfileName(""));
        Assert.Equal("Ada Lovelace", services.ProfileName);
    }

    [Fact]
    public void UnlocksTheNameAndTheSignInChoiceSurviveARestart()
    {
        using var dir = new SaveDirectory();
        // The inner scope closes the store before the folder is opened again; a folder still held
        // would give the second client a store that does not write.
        using (var saves = PrefStore.Open(dir.Path))
        {
            var client = new Client(PrefStore.OpenBeside(saves, LocalGameServices.FileName));
            client.SignIn();
            client.Report(Whizz);
            client.Services.SetProfileName("Grace");
            client.Services.SignInEnabled = false;
            // A wipe of the game's save is not a wipe of the service's record.
            saves.DeleteAll();
        }

        using var again = PrefStore.Open(dir.Path);
        var restarted = new Client(PrefStore.OpenBeside(again, LocalGameServices.FileName));
        // The choice to stay signed out was saved as well, so sign-in must be switched on before
        // the unlock can be checked.
        Assert.False(restarted.Services.SignInEnabled);
        Assert.Equal("Grace", restarted.Services.ProfileName);
        restarted.Services.SignInEnabled = true;
        restarted.SignIn();
        Assert.Equal(Monday, restarted.Services.GetAchievement(Whizz)!.Value.UnlockedAt);
        Assert.Empty(restarted.Notices()); // told when it happened, not again at every start
    }

    [Fact]
    public void ADamagedFileIsSetAsideWithALogLineAndTheServiceGoesOnFresh()
    {
        using var dir = new SaveDirectory();
        // Content the store cannot read, put in place before the service opens its file.
        File.WriteAllBytes(dir.File(LocalGameServices.FileName), [0x54, 0x44, 0x50, 0x46, 9, 9, 9]);
        using var log = Log.Capture();
        using var saves = PrefStore.Open(dir.Path);
        var client = new Client(PrefStore.OpenBeside(saves, LocalGameServices.FileName));

        // The bad file is renamed and not deleted, so its content stays available beside the new
        // one.
        Assert.Contains(dir.FileNames(), n => n.StartsWith(LocalGameServices.FileName + ".corrupt-", StringComparison.Ordinal));
        Assert.Contains(log.Errors, l => l.Contains(LocalGameServices.FileName) && l.Contains("damaged"));
        client.SignIn();
        Assert.True(client.Report(Whizz));
        // The old name was freed by the rename, so this file is the new one written after the
        // report.
        Assert.True(File.Exists(dir.File(LocalGameServices.FileName)));
    }

    [Fact]
    public void ASecondGameOnAHeldFolderReadsTheUnlocksAndNeverWritesThem()
    {
        using var dir = new SaveDirectory();
        // Stays open to the end of the test, because the folder must still be held when the second
        // store opens it.
        using var first = PrefStore.Open(dir.Path);
        var holder = new Client(PrefStore.OpenBeside(first, LocalGameServices.FileName));
        holder.SignIn();
        holder.Report(Whizz);
        // Taken after the holder's unlock is on disk; a byte comparison at the end catches any
        // later write.
        var before = File.ReadAllBytes(dir.File(LocalGameServices.FileName));

        using var second = PrefStore.Open(dir.Path);
        var store = PrefStore.OpenBeside(second, LocalGameServices.FileName);
        Assert.False(store.IsPersistent);
        var guest = new Client(store);
        guest.SignIn();
        // The guest reads what the holder saved, so a store that does not write still loads the
        // existing record.
        Assert.True(guest.Services.GetAchievement(Whizz)!.Value.Completed);
        // Both calls would normally save; here the changes must stay in the guest's memory.
        guest.Report(Bank);
        guest.Services.SetProfileName("Someone Else");

        Assert.Equal(before, File.ReadAllBytes(dir.File(LocalGameServices.FileName)));
        // Failing to get the folder must not be mistaken for damage, nor leave a half-written
        // temporary file behind.
        Assert.DoesNotContain(dir.FileNames(), n => n.Contains(".tmp") || n.Contains("corrupt"));
    }
}
