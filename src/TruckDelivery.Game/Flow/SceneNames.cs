namespace TruckDelivery.Game.Flow;

/// <summary>The three scenes of the game by build index, and the test ground outside the build list.</summary>
public static class SceneNames
{
    public const string Garage = "garage";
    public const string PlayOne = "PlayOne";
    public const string Home = "Home";
    public const string TestTrack = "TestTrack";

    public const int GarageIndex = 0;
    public const int PlayOneIndex = 1;
    public const int HomeIndex = 2;
}
