/*
 * Acts as both the game service and its signed-in player, with outcomes set by the test. Sign-ins,
 * reports and image loads are answered through runtime.NextFrame, so a test must tick before it
 * can see a result, and the outcome flags are read at that time and not at the call. Reported
 * keeps each call, repeated or refused, while Unlocked keeps only what was accepted.
 */
using TruckDelivery.Engine;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Services;

namespace TruckDelivery.Game.Tests.Ui;

/// <summary>
/// A game service the test decides: whether a sign-in goes through and whether reports are taken.
/// It keeps every call; its answers come a frame later through the runtime, as a real service's do.
/// </summary>
public sealed class FakeGameServices(GameRuntime runtime) : IGameServices, ILocalPlayer
{
    public bool SignInSucceeds { get; set; } = true;
    public bool ReportsSucceed { get; set; } = true;
    public string Name { get; set; } = "Ada Lovelace";

    public List<string> Reported { get; } = new();
    public int SignInsStarted { get; private set; }
    public int ListsShown { get; private set; }
    public Dictionary<string, DateTimeOffset> Unlocked { get; } = new();

    /// <summary>
    /// Set by ShowAchievementsUI and cleared by TakeAchievementsUIRequest, so a request is handed
    /// over once.
    /// </summary>
    private bool _listRequested;
    private readonly Queue<string> _notices = new();

    public GameServicesConfiguration? Configuration { get; private set; }
    public bool IsInitialized => Configuration != null;
    public bool IsActive { get; private set; }
    public bool DebugLogEnabled { get; set; }
    public ILocalPlayer LocalUser => this;

    public bool IsAuthenticated { get; set; }
    public string UserName => IsAuthenticated ? Name : "";
    public Texture2D? Image => null;
    public string ImageUrl => IsAuthenticated ? "fake:picture" : "";

    public void Initialize(GameServicesConfiguration configuration) => Configuration = configuration;
    public void Activate() => IsActive = true;

    public void Authenticate(Action<bool> completion)
    {
        SignInsStarted++;
        runtime.NextFrame.Post(() =>
        {
            // A failed attempt does not sign anyone out: a player who was already signed in still
            // gets true.
            if (SignInSucceeds && SignInEnabled) IsAuthenticated = true;
            completion(IsAuthenticated);
        });
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> completion)
    {
        Reported.Add(achievementId);
        runtime.NextFrame.Post(() =>
        {
            var taken = ReportsSucceed && IsAuthenticated;
            // The order matters: TryAdd runs only for an accepted, complete report, and is false
            // for a repeat. Reports of 50, 100 and 100 thus queue one notice.
            if (taken && progress >= 100 && Unlocked.TryAdd(achievementId, DateTimeOffset.UtcNow)) _notices.Enqueue(achievementId);
            completion(taken);
        });
    }

    /// <summary>How many reports of <paramref name="id"/> were made.</summary>
    public int ReportsOf(string id) => Reported.Count(r => r == id);

    public void ShowAchievementsUI()
    {
        ListsShown++;
        // While signed out the call is counted but leaves no request, and it drops one still
        // waiting.
        _listRequested = IsAuthenticated;
    }

    public bool TakeAchievementsUIRequest()
    {
        var requested = _listRequested;
        _listRequested = false;
        return requested;
    }

    public bool TryTakeUnlockNotice(out string achievementId) => _notices.TryDequeue(out achievementId!);

    /// <summary>
    /// Null means signed out. Partial progress is not kept, so an achievement reported at 50 still
    /// reads 0 with no date.
    /// </summary>
    public AchievementProgress? GetAchievement(string achievementId) =>
        !IsAuthenticated ? null : Unlocked.TryGetValue(achievementId, out var when) ? new(achievementId, 100, when) : new(achievementId, 0, null);

    public void LoadImage(string url, Action<Texture2D?> completion) => runtime.NextFrame.Post(() => completion(null));

    private bool _signInEnabled = true;

    public bool SignInEnabled
    {
        get => _signInEnabled;
        set
        {
            _signInEnabled = value;
            // Switching sign-in off signs the player out at once; switching it on does not sign
            // them back in.
            if (!value) IsAuthenticated = false;
        }
    }
    public string ProfileName => Name;

    public string SetProfileName(string? name)
    {
        // A name that is empty after cleaning falls back to the default, so Name is not left
        // blank.
        Name = ProfileNames.Clean(name) is { Length: > 0 } clean ? clean : "Ada Lovelace";
        return Name;
    }
}
