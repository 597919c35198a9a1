using TruckDelivery.Engine;
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Services;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// Signs the player in to the game service: at the first scene of a run (the splash asks for it in
/// the garage; a run that starts elsewhere signs in with its first scene) and from the menus'
/// controls. A sign-in that comes back puts the player's name and picture in the profile bar.
/// </summary>
public sealed class GameServicesManager : Component
{
    public static GameServicesManager? instance { get => RuntimeSlot<GameServicesManager>.Value; set => RuntimeSlot<GameServicesManager>.Value = value; }

    public const string NoImageText = "No image available";
    public const string FailedGuestName = "Welcome guest";

    /// <summary>Where the profile picture is drawn, in window pixels.</summary>
    public RectF imageRect = new(16f, 10f, 44f, 44f);

    /// <summary>A sign-in is under way.</summary>
    public bool mWaitingForAuth;

    private IGameServices Services => Runtime.GameServices;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (!Services.IsActive) CallSign();
        // A later scene of the run: the player is already known, the bar gets the picture again.
        else if (Services.LocalUser.IsAuthenticated) PlayManager.instance?.downloadImg();
    }

    /// <summary>The client's set-up: every achievement of the game.</summary>
    public static GameServicesConfiguration DefaultConfiguration() => new() { Achievements = AchievementIds.All };

    public void CallSign()
    {
        var configuration = DefaultConfiguration();
        Services.DebugLogEnabled = true;
        Services.Initialize(configuration);
        Services.Activate();
        CallServiceAuth();
    }

    public void CallServiceAuth()
    {
        if (mWaitingForAuth) return;
        var user = Services.LocalUser;
        if (user.IsAuthenticated)
        {
            // Only shows when called while the immediate-mode GUI draws.
            if (user.Image is { } picture) Gui.DrawTexture(Fit(imageRect, picture), picture);
            else Gui.Label(imageRect, NoImageText);
            ShowName(user.UserName);
            return;
        }
        mWaitingForAuth = true;
        Services.Authenticate(SignInCompleted);
    }

    private void SignInCompleted(bool success)
    {
        mWaitingForAuth = false;
        if (IsDestroyed) return;
        var pm = PlayManager.instance;
        var prefs = Runtime.Prefs;
        var user = Services.LocalUser;
        if (success) ShowName(user.UserName);
        else if (pm?.PlayerNameText is { } label)
        {
            // Nobody signed in has no user name: the name kept from the last sign-in stands, a new player is a guest.
            var stored = prefs.GetString(SaveKeys.Name);
            label.Text = stored.Length == 0 ? FailedGuestName : stored;
        }
        pm?.downloadImg();
    }

    public void showAchivement()
    {
        if (!Services.LocalUser.IsAuthenticated)
        {
            CallSign();
            return;
        }
        Services.ShowAchievementsUI();
        Runtime.Prefs.SetString(SaveKeys.Name, Services.LocalUser.UserName);
    }

    /// <summary>The profile page's DONE: the name and the volumes as the settings leave them.</summary>
    public void CheckProfile() => PlayManager.instance?.AchivementCheck();

    private void ShowName(string userName)
    {
        Runtime.Prefs.SetString(SaveKeys.Name, userName);
        if (PlayManager.instance is { } pm)
        {
            pm.PlayerName = userName;
            if (pm.PlayerNameText != null) pm.PlayerNameText.Text = userName;
        }
    }

    /// <summary>The largest rectangle of the picture's shape that fits in <paramref name="box"/>, centred in it.</summary>
    public static RectF Fit(RectF box, Texture2D picture)
    {
        var scale = MathF.Min(box.Width / picture.Width, box.Height / picture.Height);
        var size = new Vector2(picture.Width * scale, picture.Height * scale);
        return new RectF(box.X + (box.Width - size.X) / 2f, box.Y + (box.Height - size.Y) / 2f, size.X, size.Y);
    }
}
