using TruckDelivery.Engine;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Services;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Ads;

/// <summary>
/// The full-screen pages the local promotions are drawn on: the film of a rewarded or skippable
/// video and the interstitial card. They sit on a canvas above everything that is kept across
/// scene loads, so a card asked for on the way out of a scene stays up in the next.
/// </summary>
public sealed class PromotionOverlay : Component, IPromotionScreen
{
    public PromotionFilm? Film;
    public PromotionCard? Card;
    public PromotionCatalogue? Catalogue;

    public bool CanShow => Film != null && Card != null && Catalogue != null && !IsUp;

    /// <summary>A film or a card is up.</summary>
    public bool IsUp => Film is { Playing: true } || Card is { Up: true };

    // While a page is up the immediate-mode controls (drawn over everything else) stay out of it.
    public void ShowInterstitial(Action closed)
    {
        Gui.Covered = true;
        Card!.Show(NextPromotion(), () =>
        {
            Gui.Covered = IsUp;
            closed();
        });
    }

    public void PlayVideo(bool rewarded, Action<VideoResult> ended)
    {
        Gui.Covered = true;
        Film!.Play(NextPromotion(), rewarded, result =>
        {
            Gui.Covered = IsUp;
            ended(result);
        });
    }

    public void SetPaused(bool paused)
    {
        if (Film != null) Film.Paused = paused;
        if (Card != null) Card.Paused = paused;
    }

    /// <summary>The back key while a promotion is up: Skip or close when they can be pressed, nothing before.</summary>
    public bool Back()
    {
        if (Film is { Playing: true })
        {
            Film.Skip();
            return true;
        }
        if (Card is { Up: true })
        {
            Card.Close();
            return true;
        }
        return false;
    }

    private Promotion NextPromotion() => Catalogue!.Next(Runtime.Prefs, PromotionChoices.ConsentGranted(Runtime.Prefs));

    /// <summary>The runtime's overlay, or null before the first scene has put it up.</summary>
    public static PromotionOverlay? Of(GameRuntime runtime) => runtime.FindObjectOfType<PromotionOverlay>();
}

/// <summary>
/// The film of a video promotion, drawn by the game: a truck driving through a city skyline, with
/// a progress bar. It runs on real time (the game behind it may be paused); Skip comes after five
/// seconds and counts as skipped; the end counts as finished.
/// </summary>
public sealed class PromotionFilm : Component
{
    public const float SkipAfter = 5f;
    /// <summary>How far the scenery repeats: wider than any window's canvas.</summary>
    public const float Span = 2400f;
    private const float FarSpeed = 45f, NearSpeed = 120f, RoadSpeed = 460f;

    public UiElement[] FarSkyline = [];
    public UiElement[] NearSkyline = [];
    public UiElement[] RoadMarks = [];
    public UiImage? Sky;
    public UiImage? Dusk;
    public UiImage? Horizon;
    public UiElement? Truck;
    /// <summary>The parts of the truck in its paint.</summary>
    public UiImage[] Paint = [];
    public UiImage[] Wheels = [];
    public UiText? Title;
    public UiText? Line;
    public UiText? Caption;
    public UiText? TimeLeft;
    public UiSlider? Progress;
    public SceneObject? SkipButton;

    public bool Paused;

    private Action<VideoResult>? _ended;
    private float _elapsed;
    private float _truckY;

    public bool Playing => _ended != null;
    public float Elapsed => _elapsed;
    public float Length { get; private set; }

    public void Play(Promotion promotion, bool rewarded, Action<VideoResult> ended)
    {
        _ended = ended;
        _elapsed = 0f;
        Length = Math.Clamp(promotion.FilmSeconds, PromotionCatalogue.ShortestFilm, PromotionCatalogue.LongestFilm);
        if (Title != null) Title.Text = promotion.Title;
        if (Line != null) Line.Text = promotion.Line;
        if (Caption != null) Caption.Text = rewarded ? "Watch to the end for your reward" : "A word from Truck Delivery";
        if (Sky != null) Sky.Color = promotion.Sky;
        if (Dusk != null) Dusk.Color = Color.Lerp(promotion.Sky, promotion.Horizon, 0.45f);
        if (Horizon != null) Horizon.Color = promotion.Horizon;
        Tint(FarSkyline, Color.Lerp(promotion.Sky, Color.Black, 0.35f));
        Tint(NearSkyline, Color.Lerp(promotion.Sky, Color.Black, 0.6f));
        foreach (var part in Paint) part.Color = promotion.Paint;
        if (Truck != null) _truckY = Truck.AnchoredPosition.Y;
        Progress?.SetValueWithoutNotify(0f);
        SkipButton?.SetActive(false);
        ShowTimeLeft();
        Owner.SetActive(true);
    }

    /// <summary>The Skip button: counts only once it is there.</summary>
    public void Skip()
    {
        if (Playing && _elapsed >= SkipAfter) End(VideoResult.Skipped);
    }

    protected override void Update()
    {
        if (!Playing || Paused) return;
        var dt = Time.UnscaledDeltaTime;
        _elapsed += dt;
        Scroll(FarSkyline, FarSpeed * dt);
        Scroll(NearSkyline, NearSpeed * dt);
        Scroll(RoadMarks, RoadSpeed * dt);
        if (Truck != null) Truck.AnchoredPosition = new System.Numerics.Vector2(Truck.AnchoredPosition.X, _truckY + 2.5f * MathF.Sin(_elapsed * 11f));
        foreach (var wheel in Wheels) wheel.RotationDegrees = _elapsed * 540f % 360f;
        Progress?.SetValueWithoutNotify(Math.Clamp(_elapsed / Length, 0f, 1f));
        ShowTimeLeft();
        if (SkipButton != null && !SkipButton.ActiveSelf && _elapsed >= SkipAfter) SkipButton.SetActive(true);
        if (_elapsed >= Length) End(VideoResult.Finished);
    }

    private void ShowTimeLeft()
    {
        if (TimeLeft != null) TimeLeft.Text = NumberTexts.Of(Math.Max(0, (int)MathF.Ceiling(Length - _elapsed)));
    }

    private void End(VideoResult result)
    {
        var ended = _ended;
        _ended = null;
        if (Truck != null) Truck.AnchoredPosition = new System.Numerics.Vector2(Truck.AnchoredPosition.X, _truckY);
        Owner.SetActive(false);
        ended?.Invoke(result);
    }

    private static void Scroll(UiElement[] parts, float dx)
    {
        foreach (var part in parts)
        {
            var p = part.AnchoredPosition;
            p.X -= dx;
            if (p.X + part.SizeDelta.X < 0f) p.X += Span;
            part.AnchoredPosition = p;
        }
    }

    private static void Tint(UiElement[] parts, Color color)
    {
        foreach (var part in parts)
            if (part.GetComponent<UiImage>() is { } image) image.Color = color;
    }
}

/// <summary>The interstitial: a full-screen card for a truck of the showroom or a city, closable after three seconds.</summary>
public sealed class PromotionCard : Component
{
    public const float CloseAfter = 3f;

    public UiImage? Picture;
    public UiText? Title;
    public UiText? Line;
    public SceneObject? CloseButton;
    /// <summary>The seconds until the close button comes, on a badge in its place.</summary>
    public SceneObject? CountdownBadge;
    public UiText? Countdown;

    public bool Paused;

    private Action? _closed;
    private float _elapsed;

    public bool Up => _closed != null;

    public void Show(Promotion promotion, Action closed)
    {
        _closed = closed;
        _elapsed = 0f;
        if (Picture != null) Picture.Sprite = promotion.Picture;
        if (Title != null) Title.Text = promotion.Title;
        if (Line != null) Line.Text = promotion.Line;
        CloseButton?.SetActive(false);
        CountdownBadge?.SetActive(true);
        ShowCountdown();
        Owner.SetActive(true);
    }

    /// <summary>The close button: it is there only after three seconds.</summary>
    public void Close()
    {
        if (!Up || _elapsed < CloseAfter) return;
        var closed = _closed;
        _closed = null;
        Owner.SetActive(false);
        closed?.Invoke();
    }

    protected override void Update()
    {
        if (!Up || Paused) return;
        _elapsed += Time.UnscaledDeltaTime;
        ShowCountdown();
        if (_elapsed >= CloseAfter && CloseButton is { ActiveSelf: false })
        {
            CloseButton.SetActive(true);
            CountdownBadge?.SetActive(false);
        }
    }

    private void ShowCountdown()
    {
        if (Countdown != null) Countdown.Text = NumberTexts.Of(Math.Max(0, (int)MathF.Ceiling(CloseAfter - _elapsed)));
    }
}

/// <summary>The banner: a slim strip at the top of the driving HUD, turning through the promotions.</summary>
public sealed class PromotionBanner : Component, IBannerSlot
{
    public const float LineSeconds = 6f;

    public SceneObject? Strip;
    public UiText? Text;
    public UiText? SubText;
    /// <summary>The promotions' names, and beside them (same index) their lines.</summary>
    public string[] Lines = [];
    public string[] SubLines = [];

    private float _shownFor;
    private int _line;

    public bool Shown => Strip is { ActiveSelf: true };

    public void ShowBanner() => Strip?.SetActive(true);

    public void HideBanner() => Strip?.SetActive(false);

    protected override void Update()
    {
        if (!Shown || Text == null || Lines.Length == 0) return;
        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor < LineSeconds) return;
        _shownFor = 0f;
        _line = (_line + 1) % Lines.Length;
        Text.Text = Lines[_line];
        if (SubText != null && _line < SubLines.Length) SubText.Text = SubLines[_line];
    }
}
