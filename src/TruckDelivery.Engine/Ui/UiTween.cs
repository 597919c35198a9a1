using System.Numerics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Ui;

public enum TweenProperty { Position, Scale, Alpha }

public enum TweenEase { Linear, InQuad, OutQuad, InOutQuad, OutCubic, InOutCubic, OutBack, InOutSine }

public enum TweenLoop
{
    /// <summary>Play once and stop at the end.</summary>
    Once,
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Turn round at each end.</summary>
    PingPong,
}

/// <summary>
/// Animates one UI element between an authored start and end state: its anchored position, its
/// scale or its alpha. Menus slide and fade their pages with these. Runs on unscaled time so a page
/// still moves while the game is paused; the game never waits for one to finish.
/// </summary>
public sealed class UiTween : Component
{
    /// <summary>The element animated; its own element when left empty.</summary>
    public UiElement? Target { get; set; }
    public TweenProperty Property { get; set; } = TweenProperty.Position;
    /// <summary>Start state: anchored position, scale (x, y) or alpha (x).</summary>
    public Vector2 From { get; set; }
    /// <summary>End state, in the same terms as <see cref="From"/>.</summary>
    public Vector2 To { get; set; }
    public float Duration { get; set; } = 0.35f;
    public float Delay { get; set; }
    public TweenEase Ease { get; set; } = TweenEase.OutCubic;
    public TweenLoop Loop { get; set; } = TweenLoop.Once;
    /// <summary>Loops after the first run; -1 loops for ever.</summary>
    public int Loops { get; set; }

    /// <summary>Called when a play reaches its end (forward) or its start (backwards).</summary>
    public Action? OnComplete { get; set; }
    /// <summary>The authored flag: true when a completion event is configured.</summary>
    public bool HasCompletionEvent => OnComplete != null;

    /// <summary>Un-eased position between start (0) and end (1).</summary>
    public float Progress { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>+1 toward the end state, -1 toward the start.</summary>
    public int Direction { get; private set; } = 1;

    private float _delayLeft;
    private int _loopsLeft;

    /// <summary>Runs toward the end state from wherever it is.</summary>
    public void PlayForward() => Play(1);

    /// <summary>Runs toward the start state from wherever it is.</summary>
    public void PlayBackwards() => Play(-1);

    /// <summary>Jumps to the start state and plays forward.</summary>
    public void Restart()
    {
        Progress = 0f;
        Apply();
        Play(1);
    }

    /// <summary>Puts the element at a point between start and end without playing.</summary>
    public void Sample(float progress)
    {
        IsPlaying = false;
        Progress = Math.Clamp(progress, 0f, 1f);
        Apply();
    }

    private void Play(int direction)
    {
        Direction = direction;
        _delayLeft = Delay;
        _loopsLeft = Loops;
        IsPlaying = true;
    }

    protected internal override void Update() => Advance(Time.UnscaledDeltaTime);

    /// <summary>One step of the tween clock; public so tests and hosts can drive it directly.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying) return;
        if (_delayLeft > 0f)
        {
            _delayLeft -= seconds;
            if (_delayLeft > 0f) return;
            seconds = -_delayLeft;
            _delayLeft = 0f;
        }
        Progress += Direction * (Duration > 0f ? seconds / Duration : 1f);
        var finished = Direction > 0 ? Progress >= 1f : Progress <= 0f;
        Progress = Math.Clamp(Progress, 0f, 1f);
        if (finished && _loopsLeft != 0)
        {
            if (_loopsLeft > 0) _loopsLeft--;
            if (Loop == TweenLoop.PingPong) Direction = -Direction;
            else if (Loop == TweenLoop.Restart) Progress = Direction > 0 ? 0f : 1f;
            finished = Loop == TweenLoop.Once;
        }
        Apply();
        if (!finished) return;
        IsPlaying = false;
        OnComplete?.Invoke();
    }

    private void Apply()
    {
        var target = Target ?? GetComponent<UiElement>();
        if (target == null) return;
        var value = Vector2.Lerp(From, To, Eased(Ease, Progress));
        switch (Property)
        {
            case TweenProperty.Position:
                target.AnchoredPosition = value;
                break;
            case TweenProperty.Scale:
                var z = target.Transform.LocalScale.Z;
                target.Transform.LocalScale = new Vector3(value.X, value.Y, z);
                break;
            case TweenProperty.Alpha:
                var group = target.GetComponent<CanvasGroup>() ?? target.Owner.AddComponent<CanvasGroup>();
                group.Alpha = Math.Clamp(value.X, 0f, 1f);
                break;
        }
    }

    public static float Eased(TweenEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case TweenEase.InQuad: return t * t;
            case TweenEase.OutQuad: return 1f - (1f - t) * (1f - t);
            case TweenEase.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case TweenEase.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case TweenEase.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case TweenEase.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            case TweenEase.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default: return t;
        }
    }
}
