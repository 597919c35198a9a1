namespace TruckDelivery.Game.Flow;

/// <summary>
/// The screen layouts <see cref="PlayManager.PanelSettings"/> applies, by their numbers. A number
/// not named here (2, 3, 8, 12, 17, or outside 0..26) has no layout and leaves every managed panel
/// hidden, as <see cref="AllHidden"/> does.
/// </summary>
public static class PanelLayout
{
    /// <summary>The garage home screen: title, menu and the profile bars.</summary>
    public const int GarageHome = 0;

    /// <summary>The driving HUD, the cargo strip while a job runs, and the banner.</summary>
    public const int Driving = 1;

    /// <summary>The pause box with the settings beside it; the game stands still.</summary>
    public const int Paused = 4;

    /// <summary>The settings page alone.</summary>
    public const int Settings = 5;

    /// <summary>The time-out screen alone; the game stands still.</summary>
    public const int TimeOut = 6;

    /// <summary>The cargo-destroyed screen alone; the game stands still.</summary>
    public const int CargoDestroyed = 7;

    public const int JobBoard = 9;

    public const int Store = 10;

    /// <summary>Flips the HOW TO PLAY overlay over the garage home screen.</summary>
    public const int ToggleInfo = 11;

    /// <summary>The settings with a steering mode chosen for the truck: the on-screen wheel, the buttons, or tilt.</summary>
    public const int SteerByWheel = 13, SteerByButtons = 14, SteerByTilt = 15;

    /// <summary>The showroom: the profile bar and the truck panel.</summary>
    public const int Showroom = 16;

    /// <summary>The settings page alone, as <see cref="Settings"/>: a second number for the same screen.</summary>
    public const int SettingsAgain = 18;

    /// <summary>The cargo-destroyed screen over the HUD, from the cargo monitor.</summary>
    public const int CargoDestroyedOverHud = 19;

    /// <summary>The time-out screen over the HUD, from the job timer.</summary>
    public const int TimeOutOverHud = 20;

    /// <summary>Back to the HUD from a stopping screen.</summary>
    public const int ResumeDriving = 21;

    /// <summary>Back to the HUD with the fuel gauge's value raised by half its maximum.</summary>
    public const int ResumeWithFuel = 22;

    /// <summary>Back to the HUD with a quarter of the job's time on the clock.</summary>
    public const int ResumeWithMoreTime = 23;

    public const int CityMap = 24;

    /// <summary>Every managed panel hidden: for the camera show and the page slides.</summary>
    public const int AllHidden = 25;

    public const int Loading = 26;

    /// <summary>The layout a scene comes home to: the garage home, the showroom, or the driving HUD.</summary>
    public static int HomeOf(string sceneName) => sceneName switch
    {
        SceneNames.Garage => GarageHome,
        SceneNames.Home => Showroom,
        _ => Driving,
    };
}
