using System.Numerics;
using System.Runtime.CompilerServices;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Scenes;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// Tells the player, once a run, that progress is not being saved and why: a slim banner over the
/// page that goes after a few seconds or when clicked. It watches the save store every frame, so
/// saving that stops in the middle of a drive is told too.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Prefix = "Progress is not being saved: ";
    /// <summary>How long the banner stays, in real seconds (a paused game does not hold it).</summary>
    public const float ShownSeconds = 8f;

    // The stores already told about: one a run, kept across scene loads without keeping a store alive.
    private static readonly ConditionalWeakTable<PrefStore, object> Told = new();

    public SceneObject? Banner;
    public UiText? Message;
    private float _secondsLeft;

    /// <summary>
    /// Adds the notice to a scene, on its own canvas above every page; <paramref name="anchor"/> and
    /// <paramref name="offsetY"/> place the banner where that scene has room.
    /// </summary>
    public static SaveNotice Build(GameScene scene, Vector2 anchor, float offsetY)
    {
        var canvas = UiKit.Canvas(scene, "SaveNoticeCanvas", sortOrder: 120);
        var banner = UiKit.Panel(canvas, "SaveNotice", anchor, new Vector2(900, 46), new Vector2(0, offsetY), UiKit.Danger.WithAlpha(0.94f), 12f);
        var message = UiKit.Label(banner, "Message", "", 20f, UiKit.Center, new Vector2(870, 42), bold: true);
        message.BestFit = true;
        var notice = canvas.AddComponent(new SaveNotice { Banner = banner, Message = message });
        banner.AddComponent<UiButton>().AddListener(notice.Dismiss);
        banner.SetActive(false);
        return notice;
    }

    public void Dismiss()
    {
        _secondsLeft = 0f;
        Banner?.SetActive(false);
    }

    protected override void Update()
    {
        if (Banner == null || Message == null) return;
        if (_secondsLeft > 0f)
        {
            _secondsLeft -= Time.UnscaledDeltaTime;
            if (_secondsLeft <= 0f) Dismiss();
            return;
        }
        var prefs = Runtime.Prefs;
        if (prefs.NotSavingReason is not { } reason || Told.TryGetValue(prefs, out _)) return;
        Told.Add(prefs, reason);
        Message.Text = Prefix + reason;
        Banner.SetActive(true);
        _secondsLeft = ShownSeconds;
    }
}
