using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Engine.Services;

/// <summary>What the game asks of the game-services client when it sets the client up.</summary>
public sealed record GameServicesConfiguration
{
    public bool EnableSavedGames { get; init; }
    public bool RequestEmail { get; init; }
    public bool RequestIdToken { get; init; }
    public bool RequestServerAuthCode { get; init; }
    public bool ForceRefreshToken { get; init; }

    /// <summary>The achievement identifiers issued for the game; a report for any other is refused.</summary>
    public IReadOnlyList<string> Achievements { get; init; } = [];
}

/// <summary>The player on this machine as the game service knows them.</summary>
public interface ILocalPlayer
{
    bool IsAuthenticated { get; }

    /// <summary>The display name; empty while nobody is signed in.</summary>
    string UserName { get; }

    /// <summary>The player's picture as the client has it at hand; null while nobody is signed in or before it came.</summary>
    Texture2D? Image { get; }

    /// <summary>Where the player's picture is fetched from (<see cref="IGameServices.LoadImage"/>); empty while nobody is signed in.</summary>
    string ImageUrl { get; }
}

/// <summary>The signed-in player's standing on one achievement.</summary>
public readonly record struct AchievementProgress(string Id, double PercentCompleted, DateTimeOffset? UnlockedAt)
{
    public bool Completed => UnlockedAt != null;
}

/// <summary>
/// The game-services client: set up, sign in, report achievement progress, show the achievement
/// list, and the player's profile. Every completion handler is called on the main thread on a later
/// frame than the call that asked, never inside it.
/// </summary>
public interface IGameServices
{
    /// <summary>Sets the client up; calling it again replaces the configuration.</summary>
    void Initialize(GameServicesConfiguration configuration);

    bool IsInitialized { get; }

    /// <summary>Makes this client the platform the game's social calls go to.</summary>
    void Activate();

    bool IsActive { get; }

    /// <summary>Extra log lines about what the client does.</summary>
    bool DebugLogEnabled { get; set; }

    ILocalPlayer LocalUser { get; }

    /// <summary>Starts a sign-in; <paramref name="completion"/> gets whether the player is signed in afterwards.</summary>
    void Authenticate(Action<bool> completion);

    /// <summary>Reports progress (0 to 100; 100 unlocks) on an achievement; <paramref name="completion"/> gets whether the service took it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> completion);

    /// <summary>Asks for the achievement list screen; the game's list page opens at the next frame it looks.</summary>
    void ShowAchievementsUI();

    /// <summary>True once per call to <see cref="ShowAchievementsUI"/>: the page that shows the list takes the request.</summary>
    bool TakeAchievementsUIRequest();

    /// <summary>The next achievement the player has just unlocked, for the unlock notice; false when there is none.</summary>
    bool TryTakeUnlockNotice(out string achievementId);

    /// <summary>The signed-in player's standing on an achievement; null while nobody is signed in or for an identifier not configured.</summary>
    AchievementProgress? GetAchievement(string achievementId);

    /// <summary>Fetches a picture by its address; <paramref name="completion"/> gets null when there is none.</summary>
    void LoadImage(string url, Action<Texture2D?> completion);

    /// <summary>The player's choice to sign in at all (on unless turned off); turning it off signs the player out.</summary>
    bool SignInEnabled { get; set; }

    /// <summary>The name the player signs in with.</summary>
    string ProfileName { get; }

    /// <summary>
    /// Sets the name the player signs in with, cleaned of what a name cannot hold and cut to
    /// <see cref="ProfileNames.MaxLength"/>; an empty name goes back to the name of the machine's
    /// account. Returns the name in use afterwards.
    /// </summary>
    string SetProfileName(string? name);
}
