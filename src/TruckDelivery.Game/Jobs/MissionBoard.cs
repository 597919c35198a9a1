using System.Globalization;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Jobs;

/// <summary>
/// The job board's entries: refilled for the current city each time the board is shown, so the
/// entries, their locks and the board columns always speak of the same city.
/// </summary>
public sealed class MissionBoard : Component
{
    public MissionButtonScript[] Entries = [];

    protected override void OnEnable() => LevelSelectScreenPrompt();

    public void LevelSelectScreenPrompt()
    {
        var gm = NewGameManager.instance;
        if (gm == null || gm._currentCityNo < 0 || gm._currentCityNo >= gm._gmMissionsLevels.Length) return;
        var start = Runtime.FindWithTag("MissionStartPoint");
        if (start != null)
        {
            start.SetActive(false);
            if (start.Transform.ChildCount > 0) start.Transform.GetChild(0).Owner.SetActive(false);
        }
        var jobs = gm._gmMissionsLevels[gm._currentCityNo]._missions;
        for (var k = 0; k < Entries.Length && k < jobs.Length; k++)
        {
            var entry = Entries[k];
            var m = jobs[k];
            entry._gmInstance ??= gm;
            if (entry._shipmentTitles != null) entry._shipmentTitles.Text = m._shipMentTitle;
            if (entry._costs != null) entry._costs.Text = m._cashPoints.ToString(CultureInfo.InvariantCulture);
            entry.missionkey = m._keyIndex;
            // Left stale, the entry would show another city's title over this city's lock.
            entry._currentCity = gm._currentCityNo;
            entry.LockUnlockMission();
        }
    }
}
