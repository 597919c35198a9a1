using TruckDelivery.Engine;
using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// The notice that slides down from the top edge for a few seconds when an achievement unlocks
/// (one after another when several come together), in the menus and in a drive alike. It takes no
/// clicks, so it never stands in the way of a control.
/// </summary>
public sealed class AchievementToast : Component
{
    public static AchievementToast? instance { get => RuntimeSlot<AchievementToast>.Value; set => RuntimeSlot<AchievementToast>.Value = value; }

    public const float SlideSeconds = 0.3f;
    public const float ShownSeconds = 3.5f;
    public const string UnlockedTitle = "ACHIEVEMENT UNLOCKED";
    public const string SignedOutTitle = "NOT SIGNED IN";
    public const string SignedOutLine = "Turn on Sign in under Settings, Profile";

    public UiElement? Box;
    public UiImage? Badge;
    public UiText? Title;
    public UiText? Line;
    /// <summary>The box's offset from the top edge while shown.</summary>
    public float ShownY;

    private readonly Queue<(string Title, string Line, bool Unlock)> _waiting = new();
    private float _clock;
    private bool _showing;

    /// <summary>Total time one notice is on screen, its slides included.</summary>
    public static float Duration => 2f * SlideSeconds + ShownSeconds;

    public bool Showing => _showing;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Queues a notice of the game's own (not an unlock).</summary>
    public void Tell(string title, string line) => _waiting.Enqueue((title, line, false));

    protected override void Update()
    {
        var services = Runtime.GameServices;
        while (services.TryTakeUnlockNotice(out var id)) _waiting.Enqueue((UnlockedTitle, AchievementIds.Find(id)?.Name ?? id, true));
        if (Box == null) return;
        if (!_showing)
        {
            if (!_waiting.TryDequeue(out var next)) return;
            if (Title != null) Title.Text = next.Title;
            if (Line != null) Line.Text = next.Line;
            if (Badge != null) Badge.Icon = next.Unlock ? "star" : "lock";
            _clock = 0f;
            _showing = true;
            Box.Owner.SetActive(true);
        }
        // Real time: a notice that comes while the game is paused still goes.
        _clock += Time.UnscaledDeltaTime;
        if (_clock >= Duration)
        {
            _showing = false;
            Box.Owner.SetActive(false);
            return;
        }
        var slid = MathF.Min(1f, MathF.Min(_clock, Duration - _clock) / SlideSeconds);
        var eased = 1f - (1f - slid) * (1f - slid);
        var hidden = -Box.SizeDelta.Y - 12f;
        Box.AnchoredPosition = new Vector2(Box.AnchoredPosition.X, hidden + (ShownY - hidden) * eased);
    }
}
