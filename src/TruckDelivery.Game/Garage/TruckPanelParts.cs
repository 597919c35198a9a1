using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Garage;

/// <summary>The "owned" badge of the truck panel: up exactly while the truck on show is owned.</summary>
public sealed class OwnedBadge : Component
{
    public SceneObject? badge;

    protected override void Update()
    {
        var pm = PlayManager.instance;
        if (pm == null || badge == null || pm.CurrentTruck < 0 || pm.CurrentTruck >= pm.TruckPrice.Length) return;
        var owned = pm.TruckPrice[pm.CurrentTruck] == 0;
        if (badge.ActiveSelf != owned) badge.SetActive(owned);
    }
}

/// <summary>Names the trailer variant on show in the trailer panel.</summary>
public sealed class TrailerLabel : Component
{
    private UiText? _text;
    private int _shown = -1;

    protected override void Update()
    {
        var pm = PlayManager.instance;
        _text ??= GetComponent<UiText>();
        if (pm == null || _text == null || pm.CurrentTrailer == _shown) return;
        _shown = pm.CurrentTrailer;
        var kinds = TruckModels.CargoKinds;
        _text.Text = _shown >= 0 && _shown < kinds.Length ? kinds[_shown].ToUpperInvariant() : "TRAILER " + (_shown + 1);
    }
}
