using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Jobs;

/// <summary>
/// The trailer of a truck (or a parked trailer) and its cargo variants, exactly one of which is
/// shown at a time.
/// </summary>
public sealed class TrailerManager : Component
{
    /// <summary>On a truck: the attached trailer, shown only while coupled.</summary>
    public SceneObject? Trailer;
    public SceneObject[] PlayerLoader = [];
    public int CurrentTrailer;

    public void GameStart()
    {
        TrailerActive();
        TrailerOff();
    }

    public void TrailerActive()
    {
        foreach (var loader in PlayerLoader) loader.SetActive(false);
        PlayerLoader[CurrentTrailer].SetActive(true);
    }

    public void GetTrailer(int num)
    {
        CurrentTrailer = num;
        TrailerActive();
    }

    public void TrailerOn() => Trailer!.SetActive(true);
    public void TrailerOff() => Trailer!.SetActive(false);
}
