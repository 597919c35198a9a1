namespace TruckDelivery.Game.Flow;

public sealed partial class PlayManager
{
    // Set while the interior view is up, cleared once the HUD pieces are back after it.
    private bool _hudDueAfterInterior;

    /// <summary>
    /// Suits the HUD and the driver model to the view: the interior view hides the driver (the
    /// camera sits in his head); any other view, while the game runs with the play panel up, shows
    /// the driver, and after the interior view also the minimap, its button and the gauges.
    /// </summary>
    /// <remarks>
    /// The minimap and its button come back once per return from the interior view rather than
    /// every frame: the job board and the stop screens hide them with the play panel still up, and
    /// a per-frame show would put them back over those screens at once.
    /// </remarks>
    public void CheckCamView()
    {
        var driver = TruckManager?.Driver ?? Driver;
        if (CameraCount == 6)
        {
            _hudDueAfterInterior = true;
            if (driver != null && driver.ActiveSelf) driver.SetActive(false);
            return;
        }
        if (PauseGame || PlayPanel == null || !PlayPanel.ActiveSelf) return;
        if (_hudDueAfterInterior)
        {
            _hudDueAfterInterior = false;
            MiniMap?.SetActive(true);
            MiniButton?.SetActive(true);
            Meter1?.SetActive(true);
            Meter2?.SetActive(true);
            Meter3?.SetActive(true);
            Meter4?.SetActive(true);
            Meter5?.SetActive(true);
        }
        if (driver != null && !driver.ActiveSelf) driver.SetActive(true);
    }
}
