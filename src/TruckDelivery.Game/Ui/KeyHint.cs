using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Ui;

/// <summary>The key of an action, small on the corner of its HUD button (which carries this); it follows a rebinding.</summary>
public sealed class KeyHint : Component
{
    public int Action;
    /// <summary>The little key cap and its text.</summary>
    public SceneObject? Cap;
    public UiText? Text;

    private int _shownVersion = -1;

    protected override void Update()
    {
        var map = Input.Actions;
        if (Text == null || map.Version == _shownVersion || Action >= map.Count) return;
        _shownVersion = map.Version;
        var hint = DriverActions.HintOf(map, Action);
        Text.Text = hint;
        // The cap as wide as its key's name: "P" small, "Space" wider.
        var width = 16f + 8.5f * hint.Length;
        if (Cap?.GetComponent<UiElement>() is { } cap) cap.SizeDelta = new System.Numerics.Vector2(width, cap.SizeDelta.Y);
        if (Text.GetComponent<UiElement>() is { } label) label.SizeDelta = new System.Numerics.Vector2(width, label.SizeDelta.Y);
        // No key, no hint.
        if (Cap != null && Cap.ActiveSelf != hint.Length > 0) Cap.SetActive(hint.Length > 0);
    }
}
