using System.Globalization;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ui;

/// <summary>The SOUND page: master, vehicle and interface volumes, heard at once and kept in the save store.</summary>
public sealed class SoundPage : Component
{
    public UiSlider? Master;
    public UiSlider? Vehicle;
    public UiSlider? Interface;
    public UiText? MasterValue;
    public UiText? VehicleValue;
    public UiText? InterfaceValue;

    private bool _wired;

    protected override void OnEnable()
    {
        var s = SoundSettings.Read(Runtime.Prefs);
        Show(Master, MasterValue, s.Master);
        Show(Vehicle, VehicleValue, s.Vehicle);
        Show(Interface, InterfaceValue, s.Interface);
        if (_wired) return;
        _wired = true;
        Wire(Master, MasterValue);
        Wire(Vehicle, VehicleValue);
        Wire(Interface, InterfaceValue);
    }

    // Heard at once while a slider moves; written to the store once it has rested a moment (or the
    // page closes), not on every step of a drag: each write goes to disk.
    private const float StoreAfter = 0.5f;
    private float _unsavedFor = -1f;

    private void Wire(UiSlider? slider, UiText? label)
    {
        if (slider == null) return;
        slider.ValueChanged += v =>
        {
            Current().ApplyTo(Runtime.Volumes);
            Label(label, v);
            _unsavedFor = 0f;
        };
    }

    private SoundSettings Current() => new(Master?.Value ?? 1f, Vehicle?.Value ?? 1f, Interface?.Value ?? 1f);

    protected override void Update()
    {
        if (_unsavedFor < 0f) return;
        _unsavedFor += Time.UnscaledDeltaTime;
        if (_unsavedFor >= StoreAfter) Store();
    }

    protected override void OnDisable()
    {
        if (_unsavedFor >= 0f) Store();
    }

    private void Store()
    {
        _unsavedFor = -1f;
        var s = Current();
        Put(SaveKeys.MasterVolume, s.Master);
        Put(SaveKeys.VehicleVolume, s.Vehicle);
        Put(SaveKeys.InterfaceVolume, s.Interface);
    }

    private void Put(string key, float value)
    {
        if (Runtime.Prefs.GetFloat(key, -1f) != value) Runtime.Prefs.SetFloat(key, value);
    }

    private static void Show(UiSlider? slider, UiText? label, float value)
    {
        slider?.SetValueWithoutNotify(value);
        Label(label, value);
    }

    private static void Label(UiText? label, float value)
    {
        if (label != null) label.Text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(value * 100f):0} %");
    }
}
