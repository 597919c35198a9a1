/*
 * Carries a delivery job through the game's flow: opening and filling the board, accepting or
 * declining, fetching the trailer, and returning to free drive after the delivery. The job in play
 * is the one NewGameManager's city and mission index point to, so both must be set before
 * AcceptMission. At the drop point NewDropPoint calls MissionUiTrigger, after which the trigger
 * holds the truck by making its body kinematic. CompleteToGamePage releases that hold and brings
 * the panels and pick points back.
 */
using System.Collections;
using System.Globalization;
using TruckDelivery.Engine.Time;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Flow;

// Job board, acceptance, pickup, trailer and job-complete operations of the flow manager.
public sealed partial class PlayManager
{
    /// <summary>
    /// Seconds between declining a job and the depot trigger being switched on, time in which the
    /// truck can drive away.
    /// </summary>
    public const float DepotReturnSeconds = 10f;

    private static string JobFigure(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// num must be a valid index into SpawnPoints; MapSelection checks the upper bound before
    /// calling. Map point 2, for example, arrives here as city 0.
    /// </summary>
    public void CitySelected(int num)
    {
        SpawnPoint = SpawnPoints[num];
        Prefs.SetInt(SaveKeys.SpawnPoint, num);
    }

    // ---- job board ----

    public void MissionPanelActivate()
    {
        // With the board already open, neither the page change nor the achievement check is
        // repeated.
        if (JobPanel!.ActiveSelf) return;
        MiniMap?.SetActive(false);
        MiniButton?.SetActive(false);
        UIAnimation.instance?.GameToJobPage();
        BoardOpenedAchievementCheck();
    }

    /// <summary>Fills the job board for the current city.</summary>
    public void JobStatus()
    {
        var gm = NewGameManager.instance;
        if (gm == null || gm._currentCityNo < 0 || gm._currentCityNo >= gm._gmMissionsLevels.Length) return;
        var jobs = gm._gmMissionsLevels[gm._currentCityNo]._missions;
        // The shorter list decides: six rows and four jobs fill four rows, and the last two keep
        // their old text. The other text arrays need at least this many elements.
        var rows = Math.Min(CourierCompany.Length, jobs.Length);
        for (var j = 0; j < rows; j++)
        {
            var index = jobs[j]._trailerIndex;
            // A trailer index without a sprite leaves the row's picture as it was.
            if (j < TrailerImage.Length && index >= 0 && index < TrailerSprite.Length) TrailerImage[j].Sprite = TrailerSprite[index];
        }
        for (var j = 0; j < rows; j++)
        {
            var m = jobs[j];
            CourierCompany[j].Text = m.CouriorCompany;
            CourierName[j].Text = m.CityName;
            CourierType[j].Text = m.CouriorType;
            TypeName[j].Text = m.CouriorCity;
            CourierDest[j].Text = m.ShowDistance;
            CourierTime[j].Text = m.ShowTime;
            CostText[j].Text = JobFigure(m._cashPoints);
        }
        if (gm._currentCityNo < CurCityName.Length)
        {
            CityName = CurCityName[gm._currentCityNo];
            if (CityNameText != null) CityNameText.Text = "Selected City " + CityName;
        }
    }

    // ---- acceptance and refusal ----

    public void AcceptMission()
    {
        TutorialSetting(0);
        // A new job starts at full quality, whatever the previous one left on the slider.
        GoodsDamageSlider!.MaxValue = 100f;
        GoodsDamageSlider.Value = 100f;
        QualityPanel!.SetActive(true);
        if (JobPanel!.ActiveSelf)
        {
            JobPanel.SetActive(false);
            MiniMap?.SetActive(true);
            MiniButton?.SetActive(true);
            PlayPanel?.SetActive(true);
            MinMapObj?.SetActive(true);
        }
        // Reads the selected job, so the click on the board entry must have stored its index by
        // now.
        ActiveOnMissionTrailer();
        UIAnimation.instance?.JobPageToGame();
    }

    public void DeclineMission()
    {
        Time.TimeScale = 1f;
        PlayerHoltGo();
        if (JobPanel!.ActiveSelf)
        {
            MiniMap?.SetActive(true);
            MiniButton?.SetActive(true);
            StartSequence(DepotReturn());
        }
        UIAnimation.instance?.JobPageToGame();
    }

    private IEnumerator DepotReturn()
    {
        // The trigger field is read after the wait, so the one switched on is whichever is current
        // then.
        yield return Wait.Seconds(DepotReturnSeconds);
        currentMissionTrigger?.SetActive(true);
    }

    public void ActiveOnMissionTrailer()
    {
        var gm = NewGameManager.instance!;
        // PlayerTrailer is indexed by city, and the job's _trailerIndex picks the trailer within
        // that city's manager.
        PlayerTrailer[gm._currentCityNo].GetComponent<TrailerManager>()!.GetTrailer(gm.CurrentMission._trailerIndex);
    }

    // ---- pickup and trailer ----

    public void PickPointActive(int num, int done)
    {
        // Zero leaves num as the single visible point; another value shows them all and ignores
        // num.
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

    public void TrailerLoad()
    {
        PlayerUpdate();
        // The truck is held while it is moved to the playerIns pose, and the delayed HoltGo lets
        // it go half a second later.
        PlayerHolt();
        var chosen = playerTruck[CurrentTruck];
        chosen.Transform.Position = playerIns!.Transform.Position;
        chosen.Transform.Rotation = playerIns.Transform.Rotation;
        if (TutorialOn == 1) TutorialSetting(0);
        Invoke(HoltGo, 0.5f);
    }

    public void TrailerSet(int Num)
    {
        CurrentTrailer = Num;
        TManager!.TrailerOn();
        TManager.GetTrailer(CurrentTrailer);
    }

    /// <summary>Holds the truck still: its body stops answering to forces.</summary>
    public void PlayerHolt() => PlayerRB!.IsKinematic = true;

    /// <summary>
    /// Undoes PlayerHolt; a path that holds the truck must end here, or it stays immovable.
    /// </summary>
    public void PlayerHoltGo() => PlayerRB!.IsKinematic = false;

    public void HoltGo() => PlayerHoltGo();

    public void GetGoodsInfo()
    {
        GoodsInfoPanel!.SetActive(!GoodsInfoPanel.ActiveSelf);
        // The panel has already toggled by this point; outside a job it keeps its last text.
        if (!MissionActive || GoodsInfoText == null) return;
        var m = NewGameManager.instance!.CurrentMission;
        GoodsInfoText.Text = "Logistics = " + m.CouriorCompany + "\nProduct = " + m.CouriorType + "\nDestination = " + m.CouriorCity
            + "\nEarnings = " + JobFigure(m._cashPoints) + " Coins\nTravel Distance = " + m.ShowDistance + "\n" + m.ShowTime;
    }

    // ---- job complete ----

    public void MissionUiTrigger()
    {
        UIAnimation.instance?.CompleteJob();
        MiniMap?.SetActive(false);
        MiniButton?.SetActive(false);
        // The drop trigger requires an active trailer, so this must come after its check, as it
        // does when reached through JobDoneTrigger.
        TManager?.TrailerOff();
        if (NewAcceptButtonScript.instance?.ThisButton is { } accept) accept.Interactable = false;
        CountDelivery(SaveKeys.DropCount);
        CountDelivery(SaveKeys.DropCountCity);
        // Runs after both counters are stored, so checks that read them see the updated figures.
        DeliveryAchievementChecks();
    }

    private void CountDelivery(string key)
    {
        if (Prefs.HasKey(key))
        {
            dropCount = Saturating.Add(Prefs.GetInt(key), 1);
            Prefs.SetInt(key, dropCount);
        }
        else Prefs.SetInt(key, 0);
    }

    /// <summary>The job-complete page's Continue.</summary>
    public void MissionContinue() => CompleteToGamePage();

    /// <summary>Back to free drive from the job-complete page.</summary>
    public void CompleteToGamePage()
    {
        UIAnimation.instance?.CompleteToGame();
        QualityPanel?.SetActive(false);
        MiniMap?.SetActive(true);
        MiniButton?.SetActive(true);
        currentMissionTrigger?.SetActive(true);
        // Ends the hold that the drop trigger placed on the truck at delivery.
        PlayerHoltGo();
        TrailerUnload();
        if (TutorialOn == 1) TutorialSetting(0);
        // The second argument of 1 brings all pick points back, so another job can be collected.
        PickPointActive(0, 1);
        // The settlement switched the immediate-mode controls off; driving on needs them back.
        NewUIManager.instance?.EnableStartButtons();
    }

    public void TrailerUnload()
    {
        PlayerUpdate();
        var chosen = playerTruck[CurrentTruck];
        chosen.Transform.Position = playerIns!.Transform.Position;
        chosen.Transform.Rotation = playerIns.Transform.Rotation;
        // Without a catalogue, city 0 is assumed; a city outside PlayerTrailer hides nothing.
        var city = NewGameManager.instance?._currentCityNo ?? 0;
        if (city >= 0 && city < PlayerTrailer.Length) PlayerTrailer[city].SetActive(false);
    }
}
