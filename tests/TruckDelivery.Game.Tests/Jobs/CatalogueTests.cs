/*
 * Checks the job catalogue as data and the way the driving scene puts it to use. The data tests
 * read one shared catalogue for its size, unlock keys, rising rewards and time allowances,
 * comparing the allowances with route lengths and the experience with the level table. The others
 * run key seeding on an in-memory store, then start a JobWorld to see that the scene seeds its
 * store and ties each job to a slot and a drop site.
 */
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Tests.JobTests;

public class CatalogueTests
{
    /// <summary>
    /// Built once and shared by the tests of this class, so they may only read it; a changed job
    /// would leak into the others.
    /// </summary>
    private static readonly GameLevels[] Catalogue = JobCatalogue.Build();

    [Fact]
    public void FourCitiesOfFiveJobsWithDistinctKeysAndValidVariants()
    {
        Assert.Equal(4, Catalogue.Length);
        Assert.All(Catalogue, city => Assert.Equal(5, city._missions.Length));
        var jobs = Catalogue.SelectMany(c => c._missions).ToArray();
        // A key shared by two jobs would unlock both at once, so all 20 must differ.
        Assert.Equal(20, jobs.Select(m => m._keyIndex).Distinct().Count());
        // The variant is used as an index into the cargo kinds and has to stay inside that array.
        Assert.All(jobs, m => Assert.InRange(m._trailerIndex, 0, TruckModels.CargoKinds.Length - 1));
        Assert.All(jobs, m => Assert.True(m._keyIndex > 0));
        Assert.All(jobs, m => Assert.False(string.IsNullOrEmpty(m.CouriorCompany) || string.IsNullOrEmpty(m._shipMentTitle)));
    }

    [Fact]
    public void TheEightOpeningKeysSitOnTheFirstTwoJobsOfEveryCity()
    {
        var firstTwo = Catalogue.SelectMany(c => c._missions.Take(2)).Select(m => NewGameManager.KeyName(m._keyIndex));
        // Both sides are sorted, so only the set of keys matters here, not the order of the cities
        // or of the array.
        Assert.Equal(NewGameManager.InitialKeys.OrderBy(k => k), firstTwo.OrderBy(k => k));
        // These strings are the names under which unlocks are stored, so changing one would orphan
        // the entries in existing saves.
        Assert.Equal(["3", "5", "17", "23", "41", "43", "61", "67"], NewGameManager.InitialKeys);
    }

    [Fact]
    public void PayTimeAndExperienceGrowDownEveryCitysList()
    {
        foreach (var city in Catalogue)
            for (var j = 1; j < 5; j++)
            {
                // Every job is compared with the one before it, and equal values fail too: each
                // figure must strictly rise.
                var (before, job) = (city._missions[j - 1], city._missions[j]);
                Assert.True(job._cashPoints > before._cashPoints, $"pay of job {j}");
                Assert.True(job._timers > before._timers, $"time of job {j}");
                Assert.True(job._expPoints > before._expPoints, $"experience of job {j}");
            }
    }

    [Fact]
    public void AllowanceCoversTheRouteBelowTheLimitWithLittleToSpare()
    {
        for (var city = 0; city < 4; city++)
            for (var job = 0; job < 5; job++)
            {
                // 60 on the speedometer is 20 m/s; one shown km is 250 units. Planned at 50 with
                // a little slack and a minute for coupling: fair to a driver keeping to the limits.
                var atSixty = JobCatalogue.RouteUnits(city, job) / 20f;
                var allowance = Catalogue[city]._missions[job]._timers;
                // A route of 6000 units takes 300 s at 20 units a second, so its allowance must
                // lie between 345 s (300 + 45) and 560 s (480 + 80).
                Assert.InRange(allowance, atSixty + 45f, atSixty * 1.6f + 80f);
            }
    }

    [Fact]
    public void EightEarlyDeliveriesReachAboutLevelThree()
    {
        // A player working up two cities' lists: jobs 0 to 3 of each.
        var total = Catalogue.Take(2).Sum(c => c._missions.Take(4).Sum(m => (int)m._expPoints));
        // Level 3 begins at 700 and 1200 is already level 4, so changing the experience of these
        // eight jobs can move the total out of the level.
        Assert.Equal(3, JobSettlement.LevelFor(total));
    }

    [Fact]
    public void SeedingWritesOnlyMissingKeys()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt("xpPoints", 500);
        prefs.SetInt("3", 0);
        // Seeding runs twice to show that a repeat start changes nothing: stored experience and
        // keys are kept.
        NewGameManager.SeedKeys(prefs);
        NewGameManager.SeedKeys(prefs);
        Assert.Equal(500, prefs.GetInt("xpPoints"));
        // Present with 0 still counts as unlocked, and is left alone.
        Assert.True(prefs.HasKey("3"));
        Assert.Equal(0, prefs.GetInt("3"));
        Assert.All(NewGameManager.InitialKeys.Skip(1), k => Assert.Equal(1, prefs.GetInt(k)));
        // Key 7 is not among the initial keys, so it must stay absent; presence alone would unlock
        // its job.
        Assert.False(prefs.HasKey("7"));
    }

    [Fact]
    public void TheDrivingSceneSeedsAFreshStoreAndBuildsTheCatalogue()
    {
        using var w = new JobWorld();
        Assert.Equal(0, w.Prefs.GetInt("xpPoints"));
        Assert.All(NewGameManager.InitialKeys, k => Assert.True(w.Prefs.HasKey(k)));
        Assert.Equal(20, w.Gm._gmMissionsLevels.Sum(c => c._missions.Length));
        // Destinations are the job slots placed at the world's drop sites.
        var job = w.Gm._gmMissionsLevels[2]._missions[3];
        // Slot 13 is city 2 times five plus job 3. The job refers to the slot's own transform, so
        // moving the slot moves the destination.
        Assert.Same(w.Pm.Mission[13].Transform, job._dropPoint);
        Assert.Contains(job._dropPoint!.Position, Enumerable.Range(0, 5).Select(site => WorldLayout.DropSite(2, site)));
        Assert.Same(w.Pm.PickPoints[2].Transform, job._pickUpPoint);
        // Every city sends its five jobs to five different places.
        Assert.All(w.Gm._gmMissionsLevels, c => Assert.Equal(5, c._missions.Select(m => m._dropPoint!.Position).Distinct().Count()));
        Assert.Empty(w.Capture.Errors);
    }
}
