/*
 * Fills the text columns from the action map's bindings, and rebuilds them only when the map's
 * version number differs from the one last shown.
 */
using System.Text;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Ui;

/// <summary>The keys of every action, one a line, split over a few columns; it follows a rebinding.</summary>
public sealed class KeyList : Component
{
    public UiText[] Columns = [];

    private int _shownVersion = -1;

    protected override void Update()
    {
        var map = Input.Actions;
        if (map.Version == _shownVersion || Columns.Length == 0) return;
        _shownVersion = map.Version;
        // Each row takes the binding and the caption at the same index, so the shorter of the two
        // lists sets the limit.
        var count = Math.Min(map.Count, DriverActions.All.Length);
        // Rounded up so no action is dropped: 10 actions over 3 columns give 4, 4 and 2.
        var perColumn = (count + Columns.Length - 1) / Columns.Length;
        for (var c = 0; c < Columns.Length; c++)
        {
            var text = new StringBuilder();
            for (var i = c * perColumn; i < Math.Min(count, (c + 1) * perColumn); i++)
            {
                var keys = DriverActions.KeysOf(map.BindingOf(i));
                text.Append(keys.Length > 0 ? keys : "(no key)").Append("  —  ").Append(DriverActions.All[i].Caption.ToLowerInvariant()).Append('\n');
            }
            Columns[c].Text = text.ToString().TrimEnd('\n');
        }
    }
}
