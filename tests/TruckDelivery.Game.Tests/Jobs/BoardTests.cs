/*
 * Covers what opens a city's job board, what the board shows and which entries can be chosen. The
 * player's truck in a depot sets the current city, freezes the truck, hides the depot and opens
 * the panel, whose text columns and entry buttons must both describe that city. An entry is open
 * when its job's key is present in the store, whatever its value, and pressing an open entry sets
 * the job index that acceptance later uses.
 */
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Tests.JobTests;

public class BoardTests
{
    private static MissionButtonScript[] Entries(JobWorld w) => w.Pm.JobPanel!.GetComponent<MissionBoard>()!.Entries;

    [Fact]
    public void ATrafficCarInADepotOpensNothing()
    {
        using var w = new JobWorld();
        w.Depot(1).Enter(w.Stranger());
        w.Tick();
        Assert.False(w.Pm.JobPanel!.ActiveSelf);
        Assert.True(w.Depot(1).Owner.ActiveSelf);
        Assert.False(w.Pm.PlayerRB!.IsKinematic);
        // City 0 is the starting value, so depot 1 having no effect is visible here.
        Assert.Equal(0, w.Gm._currentCityNo);
    }

    [Fact]
    public void DrivingIntoADepotOpensItsBoard()
    {
        using var w = new JobWorld();
        w.Pm.PlayerHolt();
        // The truck is placed half a metre above the depot's position and the running game detects
        // the entry itself, instead of the test calling Enter.
        w.Pm.playerIns!.Transform.Position = WorldLayout.Cities[3].Depot + new System.Numerics.Vector3(0, 0.5f, 0);
        w.Tick(5);
        Assert.True(w.Pm.JobPanel!.ActiveSelf);
        Assert.Equal(3, w.Gm._currentCityNo);
        Assert.Empty(w.Capture.Errors);
    }

    [Fact]
    public void TheTruckInADepotHoldsStillAndListsThatCitysJobs()
    {
        using var w = new JobWorld();
        w.OpenBoard(1);
        var pm = w.Pm;
        Assert.True(pm.JobPanel!.ActiveSelf);
        Assert.False(pm.MiniMap!.ActiveSelf);
        Assert.True(pm.PlayerRB!.IsKinematic);
        Assert.False(w.Depot(1).Owner.ActiveSelf);
        // The depot is hidden but stays referenced here while its board is open.
        Assert.Same(w.Depot(1).Owner, pm.currentMissionTrigger);
        Assert.Equal(1, w.Gm._currentCityNo);
        Assert.True(w.Accept.ThisButton!.Interactable);
        Assert.Equal("Selected City " + WorldLayout.Cities[1].Name, pm.CityNameText!.Text);
        var jobs = w.Gm._gmMissionsLevels[1]._missions;
        for (var j = 0; j < 5; j++)
        {
            Assert.Equal(jobs[j].CouriorCompany, pm.CourierCompany[j].Text);
            Assert.Equal(jobs[j].CouriorCity, pm.TypeName[j].Text);
            Assert.Equal(jobs[j].ShowTime, pm.CourierTime[j].Text);
            Assert.Equal(jobs[j]._cashPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), pm.CostText[j].Text);
            Assert.Same(pm.TrailerSprite[jobs[j]._trailerIndex], pm.TrailerImage[j].Sprite);
            // The entries speak of the same city as the columns.
            Assert.Equal(jobs[j]._shipMentTitle, Entries(w)[j]._shipmentTitles!.Text);
        }
    }

    [Fact]
    public void LockedEntriesCannotBeChosen()
    {
        using var w = new JobWorld(p => p.SetInt("29", 0));   // present with 0: open
        w.OpenBoard(1);
        var entries = Entries(w);
        // Jobs 0 and 1 are open through the initial keys and job 2 through the seeded key 29; jobs
        // 3 and 4 have no key.
        Assert.Equal([true, true, true, false, false], entries.Select(e => e.clickableTrue));
        Assert.Equal([true, true, true, false, false], entries.Select(e => e._thisbutton!.Interactable));
        // The lock marker is found by position, as the fourth child, so reordering an entry's
        // children breaks this lookup.
        Assert.Equal([false, false, false, true, true], entries.Select(e => e.Transform.GetChild(3).Owner.ActiveSelf));

        var detail = entries[0]._destination!;
        var before = detail.Text;
        // Switched off by hand, so that a locked entry wrongly enabling it would show, and so that
        // the open entry below has to turn it back on.
        w.Accept.ThisButton!.Interactable = false;
        w.Press(w.Pm.JobPanel!, "Entry3");
        Assert.Equal(0, w.Gm._currMissionIndex);
        Assert.Equal(before, detail.Text);
        Assert.False(w.Accept.ThisButton.Interactable);

        w.Press(w.Pm.JobPanel!, "Entry2");
        Assert.Equal(2, w.Gm._currMissionIndex);
        Assert.Equal(w.Gm._gmMissionsLevels[1]._missions[2]._destination, detail.Text);
        Assert.True(w.Accept.ThisButton.Interactable);
    }
}
