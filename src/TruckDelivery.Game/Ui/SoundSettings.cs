using TruckDelivery.Engine;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ui;

/// <summary>The volumes of the SOUND page: everything, the engine and the other vehicle sounds, the interface; 0..1 each.</summary>
public readonly record struct SoundSettings(float Master, float Vehicle, float Interface)
{
    public static SoundSettings Default => new(1f, 1f, 1f);

    public static SoundSettings Read(PrefStore store) => new(
        Volume(store, SaveKeys.MasterVolume),
        Volume(store, SaveKeys.VehicleVolume),
        Volume(store, SaveKeys.InterfaceVolume));

    /// <summary>Puts the volumes into the runtime's mix, which applies them to what plays from the next block on.</summary>
    public void ApplyTo(AudioVolumes volumes)
    {
        volumes.Master = Master;
        volumes[AudioGroup.Vehicle] = Vehicle;
        volumes[AudioGroup.Interface] = Interface;
    }

    /// <summary>The stored volumes, into the runtime's mix.</summary>
    public static void Apply(GameRuntime runtime) => Read(runtime.Prefs).ApplyTo(runtime.Volumes);

    // A damaged value (not a number, out of range) is held at the nearer end or read as full.
    private static float Volume(PrefStore store, string key)
    {
        var v = store.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }
}

/// <summary>How the touch controls of the driving HUD behave on a desktop.</summary>
public enum OnScreenControls { Auto = 0, Always = 1, Never = 2 }

/// <summary>The driving aids of the CONTROLS page, as the save store keeps them.</summary>
public static class DrivingAidSettings
{
    public static OnScreenControls ControlsMode(PrefStore store) =>
        store.GetInt(SaveKeys.OnScreenControls) is var v && v is >= 0 and <= 2 ? (OnScreenControls)v : OnScreenControls.Auto;

    public static void SetControlsMode(PrefStore store, OnScreenControls mode) => store.SetInt(SaveKeys.OnScreenControls, (int)mode);

    /// <summary>On unless the player turned it off.</summary>
    public static bool ReversingGuide(PrefStore store) => store.GetInt(SaveKeys.ReversingGuide, 1) != 0;

    public static void SetReversingGuide(PrefStore store, bool on) => store.SetInt(SaveKeys.ReversingGuide, on ? 1 : 0);
}

/// <summary>
/// The player's desktop settings (keys, on-screen controls, picture, sound) outlive RESET PROGRESS:
/// the prompt promises to take coins, trucks and jobs, not how the game is set up.
/// </summary>
public static class PlayerSettings
{
    private enum Kind { Text, Whole, Number }

    // Key prefixes of the settings, and what each of them holds.
    private static readonly (string Prefix, Kind Kind)[] Kept =
        [(Engine.Input.ActionMap.StorePrefix, Kind.Text), ("hud.", Kind.Whole), ("gfx.", Kind.Whole), ("vol.", Kind.Number)];

    /// <summary>Runs <paramref name="wipe"/> and puts the settings back as they were before it.</summary>
    public static void KeepWhile(PrefStore store, Action wipe)
    {
        var saved = new List<(string Key, Kind Kind, string Text, int Whole, float Number)>();
        foreach (var key in store.Keys)
            foreach (var (prefix, kind) in Kept)
                if (key.StartsWith(prefix, StringComparison.Ordinal))
                    saved.Add((key, kind, kind == Kind.Text ? store.GetString(key) : "", kind == Kind.Whole ? store.GetInt(key) : 0,
                        kind == Kind.Number ? store.GetFloat(key) : 0f));
        wipe();
        foreach (var (key, kind, text, whole, number) in saved)
        {
            if (kind == Kind.Text) store.SetString(key, text);
            else if (kind == Kind.Whole) store.SetInt(key, whole);
            else store.SetFloat(key, number);
        }
    }
}
