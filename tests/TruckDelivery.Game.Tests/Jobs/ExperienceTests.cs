/*
 * Tests how experience turns into levels and how a delivery opens the next job. The level table is
 * checked as a pure function; the other tests set the city and job indexes that the settlement
 * reads, or play a delivery through, and look at the store and the result texts. Earned experience
 * has to be worked out before the total and level are updated.
 */
using System.Globalization;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Tests.JobTests;

public class ExperienceTests
{
    /// <summary>
    /// Lower bounds belong to the new level: 299 is still level 1, 300 is level 2. Below 100 and
    /// from 15000 on there is no entry and the result is null.
    /// </summary>
    [Theory]
    [InlineData(99, null)]
    [InlineData(100, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    [InlineData(699, 2)]
    [InlineData(700, 3)]
    [InlineData(1200, 4)]
    [InlineData(2499, 5)]
    [InlineData(5200, 9)]
    [InlineData(10199, 12)]
    [InlineData(13300, 15)]
    [InlineData(14999, 15)]
    [InlineData(15000, null)]
    public void LevelTable(int total, int? level) => Assert.Equal(level, JobSettlement.LevelFor(total));

    [Theory]
    [InlineData(0f, 120f, 0, 1, 120, 1)]
    [InlineData(0.25f, 150f, 0, 0, 112, 1)]        // 112.5 truncated
    [InlineData(0f, 60f, 20, 0, 80, 0)]            // 80: below the table, the level stays
    [InlineData(0f, 150f, 14900, 15, 15050, 15)]   // past the table, the level stays
    public void EarnedExperienceAndLevel(float reduction, float jobXp, int storedXp, int storedLevel, int xp, int level)
    {
        using var w = new JobWorld(p => { p.SetInt("xpPoints", storedXp); p.SetInt("curLvl", storedLevel); });
        // This is the share taken off the job's experience, not an amount: 0.25 of 150 removes
        // 37.5 and leaves 112.5.
        w.Pm.xp = reduction;
        w.Gm._gmMissionsLevels[0]._missions[0]._expPoints = jobXp;
        w.Gm._currentCityNo = 0;
        w.Gm._currMissionIndex = 0;
        // The first call works out what the job earned; the second adds it to the stored total and
        // looks up the level, so the order matters.
        w.Settlement.EarnedXpPoints();
        w.Settlement.XpPointsAndLevelUp();
        Assert.Equal((xp, level), (w.Prefs.GetInt("xpPoints"), w.Prefs.GetInt("curLvl")));
    }

    [Fact]
    public void DeliveringAJobUnlocksTheNextOfItsCityOnly()
    {
        using var w = new JobWorld();
        // Indexed as keys[city][job], so keys[1][2] is the third job of the second city.
        var keys = w.Gm._gmMissionsLevels.Select(c => c._missions.Select(m => NewGameManager.KeyName(m._keyIndex)).ToArray()).ToArray();
        // Without this check the later assertion could pass on a key that seeding had already
        // written.
        Assert.False(w.Prefs.HasKey(keys[1][2]));

        w.Gm._currentCityNo = 1;
        w.Gm._currMissionIndex = 1;
        w.Settlement.UnlockNextMission();
        Assert.Equal(1, w.Prefs.GetInt(keys[1][2]));

        // The last job of a city unlocks nothing, not even the next city's first locked job.
        var before = w.Prefs.Keys.OrderBy(k => k).ToArray();
        // Index 4 is the last of five jobs, so looking up a following one would run past the
        // city's array.
        w.Gm._currMissionIndex = 4;
        w.Settlement.UnlockNextMission();
        // Comparing the whole sorted key list catches an unlock written under any name, not just
        // the one checked next.
        Assert.Equal(before, w.Prefs.Keys.OrderBy(k => k).ToArray());
        Assert.False(w.Prefs.HasKey(keys[2][2]));
    }

    [Fact]
    public void AFullDeliveryShowsTheNewTotalAndLevel()
    {
        using var w = new JobWorld(p => p.SetInt("xpPoints", 650));
        w.AcceptJob(3, 0);
        w.Couple(3);
        w.Arrive();
        w.TickSeconds(4f);
        // The job's experience is cut to a whole number before it is added to the seeded 650, as
        // the store holds integers.
        var xp = 650 + (int)w.Gm._gmMissionsLevels[3]._missions[0]._expPoints;
        Assert.Equal(xp.ToString(CultureInfo.InvariantCulture), w.Settlement._exPointsTextRty!.Text);
        Assert.Equal("Level " + JobSettlement.LevelFor(xp), w.Settlement._levelText!.Text);
        Assert.True(w.Prefs.HasKey(NewGameManager.KeyName(w.Gm._gmMissionsLevels[3]._missions[1]._keyIndex)));
    }
}
