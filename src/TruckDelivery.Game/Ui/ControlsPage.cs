using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// The CONTROLS page: every action with its keys and pad button. Choosing a key cell (or a pad
/// cell) waits for the next key (or pad button) and binds it; Esc stops waiting. A key another
/// action had moves there in exchange, and the note under the table says so. It also holds the
/// on-screen controls setting and the reversing guide switch.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>Per action, the caption of its key cell and of its pad cell.</summary>
    public UiText?[] KeyCells = [];
    public UiText?[] PadCells = [];
    public UiText? Note;
    public ChoiceRow? ControlsMode;
    public ChoiceRow? Guide;

    private int _action = -1;
    private bool _pad;
    private int _shownVersion = -1;
    // The key that was chosen stays down into the next frame: the actions wait one more frame.
    private bool _releaseNextFrame;

    public const string Idle = "Choose a key or a pad button to change it.";

    public bool Capturing => _action >= 0;

    private ActionMap Map => Input.Actions;

    protected override void OnEnable()
    {
        ControlsMode?.Select((int)DrivingAidSettings.ControlsMode(Runtime.Prefs));
        Guide?.Select(DrivingAidSettings.ReversingGuide(Runtime.Prefs) ? 0 : 1);
        SetNote(Idle);
        _shownVersion = -1;
    }

    protected override void OnDisable()
    {
        Cancel();
        _releaseNextFrame = false;
        Map.Listening = false;
    }

    public void ChooseKey(int action) => Begin(action, pad: false);

    public void ChoosePad(int action)
    {
        if (DriverActions.All[action].StickOnly) return;
        Begin(action, pad: true);
    }

    private void Begin(int action, bool pad)
    {
        _action = action;
        _pad = pad;
        Map.Listening = true;
        _shownVersion = -1;
        var what = pad ? "pad button" : "key";
        SetNote($"Press the new {what} for {DriverActions.All[action].Caption} (Esc cancels).");
    }

    /// <summary>Stops waiting for a key; the binding stays as it was.</summary>
    public void Cancel()
    {
        if (_action < 0) return;
        _action = -1;
        Map.Listening = false;
        _shownVersion = -1;
        SetNote(Idle);
    }

    public void ResetToDefaults()
    {
        Cancel();
        Map.ResetToDefaults(Runtime.Prefs);
        SetNote("Every key and pad button is back on its default.");
    }

    public void SetControlsMode(OnScreenControls mode)
    {
        DrivingAidSettings.SetControlsMode(Runtime.Prefs, mode);
        ControlsMode?.Select((int)mode);
        if (FindObjectOfType<HudFade>() is { } fade) fade.Mode = mode;
    }

    public void SetGuide(bool on)
    {
        DrivingAidSettings.SetReversingGuide(Runtime.Prefs, on);
        Guide?.Select(on ? 0 : 1);
    }

    protected override void Update()
    {
        if (_releaseNextFrame)
        {
            _releaseNextFrame = false;
            if (_action < 0) Map.Listening = false;
        }
        if (_action >= 0) Listen();
        if (_shownVersion != Map.Version) ShowBindings();
    }

    private void Listen()
    {
        if (_pad)
        {
            var button = Input.FirstPadDown();
            if (button == PadButton.None) return;
            var result = Map.RebindPad(_action, button, Runtime.Prefs);
            Finish(DriverActions.PadName(button), result, DriverActions.PadName(result.GavePad));
            return;
        }
        var key = Input.FirstKeyDown();
        // The back key stops the waiting (the back button sees it too); a pointer click is not a key.
        if (key is Key.None or Key.Escape or Key.Back) return;
        if (Map.IsReserved(key))
        {
            SetNote($"{DriverActions.KeyName(key)} is kept for {(key == Key.F11 ? "full screen" : "the diagnostics")}; press another key (Esc cancels).");
            return;
        }
        var rebound = Map.RebindKey(_action, BindingSlot.Key, key, Runtime.Prefs);
        Finish(DriverActions.KeyName(key), rebound, DriverActions.KeyName(rebound.GaveKey));
    }

    private void Finish(string chosen, RebindResult result, string gave)
    {
        var caption = DriverActions.All[_action].Caption;
        var note = $"{caption}: {chosen}.";
        if (result.Swapped && result.SwappedWith != _action)
            note += $" {chosen} was on {DriverActions.All[result.SwappedWith].Caption}, which now has {(gave.Length > 0 ? gave : "none")}.";
        _action = -1;
        _releaseNextFrame = true;
        _shownVersion = -1;
        SetNote(note);
    }

    private void ShowBindings()
    {
        _shownVersion = Map.Version;
        for (var i = 0; i < KeyCells.Length && i < Map.Count; i++)
        {
            var b = Map.BindingOf(i);
            var waiting = i == _action;
            SetText(KeyCells[i], waiting && !_pad ? "press a key" : Dash(DriverActions.KeysOf(b)));
            var pad = DriverActions.All[i].StickOnly ? "left stick" : Dash(DriverActions.PadName(b.Pad));
            SetText(i < PadCells.Length ? PadCells[i] : null, waiting && _pad ? "press a button" : pad);
        }
    }

    private static string Dash(string text) => text.Length > 0 ? text : "—";

    private static void SetText(UiText? text, string value)
    {
        if (text != null && text.Text != value) text.Text = value;
    }

    private void SetNote(string text) => SetText(Note, text);
}
