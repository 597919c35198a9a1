using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Ui;

/// <summary>The page controller: slides and fades between the menu pages.</summary>
public sealed class UIAnimation : Component
{
    public static UIAnimation? instance;

    /// <summary>Page up: 0 home, 1 store, 2 settings, 3 city map, 4 job board, 5 job complete.</summary>
    public int screenNum;

    protected override void Awake() => instance = this;

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the full-screen fade back toward clear (before a scene change).</summary>
    public void FadeBackwards() { }
}
