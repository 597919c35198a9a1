using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Ui;

/// <summary>
/// A one-line text box the keyboard types into: a click puts it in typing, Enter, a click elsewhere
/// or hiding it ends that and hands the text to <see cref="Submitted"/>. Backspace takes the last
/// character back; the text never grows past <see cref="MaxLength"/> characters. It shows its text,
/// or the placeholder while empty, in <see cref="Display"/>, with a blinking caret while typing.
/// </summary>
public sealed class UiTextField : Component, IPointerClickHandler
{
    public const float CaretBlinkSeconds = 0.5f;

    private string _text = "";
    private string _withCaret = "|";
    private bool _caretShown;
    private float _blink;

    public UiText? Display { get; set; }
    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 24;
    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(1f, 1f, 1f, 0.5f);

    public bool IsFocused { get; private set; }

    /// <summary>When editing ends, with the text as it stands.</summary>
    public event Action<string>? Submitted;

    public string Text
    {
        get => _text;
        set
        {
            _text = Cut(value ?? "", MaxLength);
            _withCaret = _text + "|";
            Show();
        }
    }

    public void Focus()
    {
        if (IsFocused) return;
        IsFocused = true;
        _caretShown = true;
        _blink = 0f;
        Show();
    }

    /// <summary>Ends typing and hands the text on; nothing happens while not typing.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Show();
        Submitted?.Invoke(_text);
    }

    public void OnPointerClick(PointerEvent e) => Focus();

    protected internal override void Start() => Show();

    protected internal override void OnDisable() => EndEdit();

    protected internal override void Update()
    {
        if (!IsFocused) return;
        if (Input.GetMouseButtonDown(0) && GetComponent<UiElement>() is { } element && !element.ScreenRect.Contains(Input.PointerPosition))
        {
            EndEdit();
            return;
        }
        var typed = Input.TypedText;
        var changed = false;
        if (typed.Length > 0 && _text.Length < MaxLength)
        {
            var room = MaxLength - _text.Length;
            var take = Math.Min(room, typed.Length);
            // Never split a character made of two code units.
            if (take < typed.Length && char.IsHighSurrogate(typed[take - 1])) take--;
            if (take > 0)
            {
                _text = string.Concat(_text, typed[..take]);
                changed = true;
            }
        }
        if (Input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            var cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
            _text = _text[..^cut];
            changed = true;
        }
        if (changed)
        {
            _withCaret = _text + "|";
            _caretShown = true;
            _blink = 0f;
            Show();
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            EndEdit();
            return;
        }
        _blink += Time.UnscaledDeltaTime;
        if (_blink < CaretBlinkSeconds) return;
        _blink -= CaretBlinkSeconds;
        _caretShown = !_caretShown;
        Show();
    }

    private void Show()
    {
        if (Display == null) return;
        var empty = _text.Length == 0 && !IsFocused;
        Display.Text = empty ? Placeholder : IsFocused && _caretShown ? _withCaret : _text;
        Display.Color = empty ? PlaceholderColor : TextColor;
    }

    private static string Cut(string text, int max)
    {
        if (text.Length <= max) return text;
        var take = max > 0 && char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return text[..Math.Max(0, take)];
    }
}
