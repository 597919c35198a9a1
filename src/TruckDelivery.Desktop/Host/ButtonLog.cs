using System.Globalization;
using System.Text;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Desktop.Host;

/// <summary>
/// With --log-buttons: where the buttons a click can reach are, in window pixels, logged each
/// time they settle into a new set (a page that slides in is listed once it has come to rest).
/// A header line "buttons: N on screen" comes first, then one line per button:
/// <c>button 'PlayButton' at 510,325 260x70 (Canvas/HomeGarage/Menu/PlayButton)</c>.
/// Scripts and the real-window tests find a button there by its name or path and click its middle.
/// </summary>
public sealed class ButtonLog
{
    private readonly List<(UiButton Button, RectF Rect)> _reachable = new();
    private readonly List<(UiButton, int, int, int, int)> _frame = new(), _lastFrame = new(), _logged = new();

    /// <summary>Looks at the buttons after a frame; logs them when they stood still for two frames and differ from the last list.</summary>
    public void AfterFrame(GameRuntime runtime)
    {
        runtime.Ui.ReachableButtons(_reachable);
        _frame.Clear();
        foreach (var (button, r) in _reachable)
            _frame.Add((button, (int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height)));

        var steady = Same(_frame, _lastFrame);
        _lastFrame.Clear();
        _lastFrame.AddRange(_frame);
        if (!steady || Same(_frame, _logged)) return;
        _logged.Clear();
        _logged.AddRange(_frame);
        Log.Info($"buttons: {_frame.Count} on screen");
        foreach (var (button, x, y, w, h) in _frame)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"button '{Log.Escape(button.Name)}' at {x},{y} {w}x{h} ({Log.Escape(PathOf(button))})"));
    }

    private static bool Same(List<(UiButton, int, int, int, int)> a, List<(UiButton, int, int, int, int)> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    private static string PathOf(UiButton button)
    {
        var path = new StringBuilder(button.Name);
        for (var t = button.Transform.Parent; t != null; t = t.Parent) path.Insert(0, t.Owner.Name + "/");
        return path.ToString();
    }
}
