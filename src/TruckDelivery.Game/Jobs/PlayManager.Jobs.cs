using TruckDelivery.Engine.Physics;

namespace TruckDelivery.Game.Flow;

// Job board, pickup and trailer operations of the flow manager.
public sealed partial class PlayManager
{
    public void CitySelected(int num)
    {
        SpawnPoint = SpawnPoints[num];
        Prefs.SetInt(SaveKeys.SpawnPoint, num);
    }

    /// <summary>Fills the job board for the current city.</summary>
    public void JobStatus() { }

    public void PickPointActive(int num, int done)
    {
        if (done == 0)
        {
            foreach (var point in PickPoints) point.SetActive(false);
            PickPoints[num].SetActive(true);
        }
        else
        {
            foreach (var point in PickPoints) point.SetActive(true);
        }
    }

    public void PickPointsActive() => PickPointActive(0, 1);

    public void TrailerSet(int Num)
    {
        CurrentTrailer = Num;
        TManager!.TrailerOn();
        TManager.GetTrailer(CurrentTrailer);
    }

    /// <summary>Holds the truck still: its body stops answering to forces.</summary>
    public void PlayerHolt() => PlayerRB!.IsKinematic = true;

    public void PlayerHoltGo() => PlayerRB!.IsKinematic = false;

    public void HoltGo() => PlayerHoltGo();

    /// <summary>Back to free drive from the job-complete page.</summary>
    public void CompleteToGamePage() { }
}
