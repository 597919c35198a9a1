using System.Globalization;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Engine.Services;

/// <summary>
/// The game service of this machine: one local profile that signs in with the account's name (or
/// the one the player chose) and a painted picture, and keeps the achievements it unlocked, with
/// their times, in a store of its own beside the save (<see cref="FileName"/>), as durable as the
/// save and outliving a wipe of it. The player can choose not to sign in at all.
/// Answers come on a later frame through <c>post</c>, as a remote service's would. A completed report
/// made while nobody is signed in is refused, as the real thing does, but kept, and unlocks at the
/// next sign-in: a mark the player reached signed out is not lost.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string FileName = "gameservices.dat";

    // Keys of the store.
    private const string SignInKey = "signin";
    private const string NameKey = "name";
    private const string UnlockedPrefix = "unlocked:";
    private const string ProgressPrefix = "progress:";
    private const string PendingPrefix = "pending:";

    private readonly PrefStore _store;
    private readonly string? _accountName;
    private readonly Action<Action> _post;
    private readonly Func<DateTimeOffset> _now;
    private readonly Queue<string> _notices = new();
    private readonly Player _player;
    private GameServicesConfiguration? _configuration;
    private bool _listRequested;
    private Texture2D? _picture;
    private string? _pictureName;
    private int _pictureVersion;

    /// <param name="store">Where the profile and its achievements are kept.</param>
    /// <param name="accountName">The machine account's name; null for a machine without one, where nobody can sign in.</param>
    /// <param name="post">Hands a call to the main loop for the next frame.</param>
    /// <param name="now">The clock unlock times are taken from.</param>
    public LocalGameServices(PrefStore store, string? accountName, Action<Action> post, Func<DateTimeOffset>? now = null)
    {
        _store = store;
        _accountName = accountName == null ? null : ProfileNames.Clean(accountName) is { Length: > 0 } n ? n : LocalAccount.DefaultName;
        _post = post;
        _now = now ?? (() => DateTimeOffset.UtcNow);
        _player = new Player(this);
    }

    /// <summary>The client of this machine's account, kept beside the save store <paramref name="saves"/>.</summary>
    public static LocalGameServices Open(PrefStore saves, Action<Action> post) =>
        new(PrefStore.OpenBeside(saves, FileName), LocalAccount.SystemName(), post);

    /// <summary>A client nobody can sign in to, kept in memory: runs without a host.</summary>
    public static LocalGameServices Offline(Action<Action> post) => new(PrefStore.InMemory(), null, post);

    public bool IsInitialized => _configuration != null;
    public bool IsActive { get; private set; }
    public bool DebugLogEnabled { get; set; }
    public ILocalPlayer LocalUser => _player;

    public void Initialize(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        _configuration = configuration;
        Debug($"initialised with {configuration.Achievements.Count} achievements" +
              (configuration.RequestEmail || configuration.RequestIdToken || configuration.RequestServerAuthCode
                  ? "; a local profile has no e-mail address, ID token or server code to give" : ""));
    }

    public void Activate()
    {
        IsActive = true;
        Debug("active");
    }

    public bool SignInEnabled
    {
        get => _store.GetInt(SignInKey, 1) != 0;
        set
        {
            if (value == SignInEnabled) return;
            _store.SetInt(SignInKey, value ? 1 : 0);
            if (value || !_player.IsAuthenticated) return;
            _player.IsAuthenticated = false;
            Debug("signed out");
        }
    }

    public string ProfileName => _store.GetString(NameKey) is { Length: > 0 } chosen ? chosen : _accountName ?? "";

    public string SetProfileName(string? name)
    {
        var clean = ProfileNames.Clean(name);
        if (clean == _accountName) clean = "";
        if (clean != _store.GetString(NameKey))
        {
            if (clean.Length == 0) _store.DeleteKey(NameKey);
            else _store.SetString(NameKey, clean);
            _pictureVersion++;
            Debug($"profile name is now '{Log.Escape(ProfileName)}'");
        }
        return ProfileName;
    }

    public void Authenticate(Action<bool> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        _post(() =>
        {
            if (!_player.IsAuthenticated)
            {
                if (_accountName == null) Debug("sign-in failed: this machine has no account to sign in with");
                else if (!SignInEnabled) Debug("sign-in declined: the player chose to stay signed out");
                else
                {
                    _player.IsAuthenticated = true;
                    Debug($"signed in as '{Log.Escape(ProfileName)}'");
                    UnlockPending();
                }
            }
            completion(_player.IsAuthenticated);
        });
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> completion)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        ArgumentNullException.ThrowIfNull(completion);
        _post(() => completion(Record(achievementId, progress)));
    }

    private bool Record(string id, double progress)
    {
        if (_configuration == null)
        {
            Log.Warning($"game services: report of '{Log.Escape(id)}' refused: the client is not initialised");
            return false;
        }
        if (!Configured(id))
        {
            Log.Warning($"game services: report refused: no achievement '{Log.Escape(id)}' is configured");
            return false;
        }
        if (!double.IsFinite(progress) || progress < 0)
        {
            Log.Warning($"game services: report of '{Log.Escape(id)}' refused: progress {progress.ToString(CultureInfo.InvariantCulture)} is not 0 to 100");
            return false;
        }
        var completed = progress >= 100;
        if (!_player.IsAuthenticated)
        {
            if (completed && UnlockedAt(id) == null && !_store.HasKey(PendingPrefix + id))
                _store.SetString(PendingPrefix + id, Stamp(_now()));
            Debug($"report of '{id}' refused: nobody is signed in" + (completed ? "; it unlocks at the next sign-in" : ""));
            return false;
        }
        if (completed) Unlock(id, _now());
        else if (progress > _store.GetFloat(ProgressPrefix + id) && UnlockedAt(id) == null)
            _store.SetFloat(ProgressPrefix + id, (float)progress);
        Debug($"reported {progress.ToString(CultureInfo.InvariantCulture)} % of '{id}'");
        return true;
    }

    private void Unlock(string id, DateTimeOffset when)
    {
        if (UnlockedAt(id) != null) return;
        _store.SetString(UnlockedPrefix + id, Stamp(when));
        _store.DeleteKey(ProgressPrefix + id);
        _notices.Enqueue(id);
        Debug($"unlocked '{id}'");
    }

    private void UnlockPending()
    {
        foreach (var key in _store.Keys)
        {
            if (!key.StartsWith(PendingPrefix, StringComparison.Ordinal)) continue;
            var id = key[PendingPrefix.Length..];
            if (Configured(id)) Unlock(id, Parse(_store.GetString(key)) ?? _now());
            _store.DeleteKey(key);
        }
    }

    private bool Configured(string id)
    {
        if (_configuration == null) return false;
        foreach (var known in _configuration.Achievements)
            if (known == id) return true;
        return false;
    }

    public void ShowAchievementsUI()
    {
        if (!_player.IsAuthenticated)
        {
            Debug("achievement list not shown: nobody is signed in");
            return;
        }
        _listRequested = true;
    }

    public bool TakeAchievementsUIRequest()
    {
        var requested = _listRequested;
        _listRequested = false;
        return requested;
    }

    public bool TryTakeUnlockNotice(out string achievementId) => _notices.TryDequeue(out achievementId!);

    public AchievementProgress? GetAchievement(string achievementId)
    {
        if (!_player.IsAuthenticated || !Configured(achievementId)) return null;
        if (UnlockedAt(achievementId) is { } when) return new AchievementProgress(achievementId, 100, when);
        return new AchievementProgress(achievementId, _store.GetFloat(ProgressPrefix + achievementId), null);
    }

    public void LoadImage(string url, Action<Texture2D?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        _post(() => completion(_player.IsAuthenticated && url.Length > 0 && url == _player.ImageUrl ? Picture() : null));
    }

    private Texture2D Picture()
    {
        var name = ProfileName;
        if (_picture == null || _pictureName != name)
        {
            _picture = AvatarPainter.Paint(name);
            _pictureName = name;
        }
        return _picture;
    }

    // A time that cannot be read counts as not unlocked: the next report writes it afresh.
    private DateTimeOffset? UnlockedAt(string id) => Parse(_store.GetString(UnlockedPrefix + id));

    // Unlock times go in as UTC round-trip text.
    private static string Stamp(DateTimeOffset when) => when.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset? Parse(string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var when)
            ? when
            : null;

    private void Debug(string line)
    {
        if (DebugLogEnabled) Log.Info("game services: " + line);
    }

    private sealed class Player(LocalGameServices owner) : ILocalPlayer
    {
        public bool IsAuthenticated { get; set; }
        public string UserName => IsAuthenticated ? owner.ProfileName : "";
        public Texture2D? Image => IsAuthenticated ? owner.Picture() : null;
        public string ImageUrl => IsAuthenticated ? $"avatar:local/{owner._pictureVersion}" : "";
    }
}
