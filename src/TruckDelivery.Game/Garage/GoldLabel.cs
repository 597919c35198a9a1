/*
 * Compares the manager's gold with the last amount written on every update, and rewrites the label
 * only when they differ.
 */
using System.Globalization;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Garage;

/// <summary>A second gold readout (pause screen, store) that mirrors the manager's gold.</summary>
public sealed class GoldLabel : Component
{
    private UiText? _text;
    /// <summary>
    /// Starting at int.MinValue rather than 0 makes an opening balance of 0 count as a change.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void Update()
    {
        var pm = PlayManager.instance;
        if (pm == null) return;
        _text ??= GetComponent<UiText>();
        if (_text == null || pm.Gold == _shown) return;
        _shown = pm.Gold;
        _text.Text = _shown.ToString(CultureInfo.InvariantCulture);
    }
}
