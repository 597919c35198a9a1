using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Ui;

/// <summary>A pressable control: click handlers, pointer down and up, and an interactable flag.</summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> _onClick = new();

    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; private set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? PointerUp;

    /// <summary>Adds a handler run on each click, in the order added.</summary>
    public void AddListener(Action onClick) => _onClick.Add(onClick);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>The tint a renderer applies to this control's image.</summary>
    public Color CurrentTint => !IsInteractableInHierarchy ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.Owner.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    /// <summary>Runs the click handlers as a press would (scripted input, keyboard shortcuts).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractableInHierarchy) return;
        // A handler may hide this button or load a scene: run a copy of the list.
        foreach (var handler in _onClick.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception($"exception in click handler of '{Name}'", e);
            }
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractableInHierarchy) return;
        IsPressed = true;
        PointerDown?.Invoke(e);
    }

    public void OnPointerUp(PointerEvent e)
    {
        var was = IsPressed;
        IsPressed = false;
        if (was) PointerUp?.Invoke(e);
    }

    public void OnPointerClick(PointerEvent e) => Click();

    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>A value between a minimum and a maximum, dragged along its width with the pointer.</summary>
public sealed class UiSlider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>Draw a knob at the value (volume sliders) or only a fill (gauges).</summary>
    public bool ShowHandle { get; set; } = true;
    public Color TrackColor { get; set; } = new(0.15f, 0.16f, 0.2f, 0.9f);
    public Color FillColor { get; set; } = new(0.95f, 0.65f, 0.15f);
    public Color HandleColor { get; set; } = Color.White;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Mathematics.Mathf.Clamp01(value);
    }

    /// <summary>Sets the value without running the change handlers.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private void SetValue(float value, bool notify)
    {
        var lo = MathF.Min(MinValue, MaxValue);
        var hi = MathF.Max(MinValue, MaxValue);
        var clamped = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers) clamped = MathF.Round(clamped);
        if (clamped == _value) return;
        _value = clamped;
        if (notify) ValueChanged?.Invoke(_value);
    }

    public void OnPointerDown(PointerEvent e) => DragTo(e);
    public void OnDrag(PointerEvent e) => DragTo(e);

    private void DragTo(PointerEvent e)
    {
        if (!Interactable) return;
        var element = GetComponent<UiElement>();
        if (element == null) return;
        var rect = element.ScreenRect;
        if (rect.Width <= 0f) return;
        NormalizedValue = (e.Position.X - rect.X) / rect.Width;
    }
}
