/*
 * Checks the diesel sound bank by measuring its samples, with no sound played. The theories look
 * clips up by name, one case per loop or one-shot, while the engine, start and crash tests go
 * through the bank's properties. Loops are judged by how their end meets their start and one-shots
 * by silence at both ends; SoundMeasure supplies loudness and pitch. The last test builds a second
 * bank from the diesel voice and expects identical samples.
 */
using TruckDelivery.Engine.Audio;

namespace TruckDelivery.Engine.Tests.Audio;

public class VehicleSoundBankTests
{
    private static VehicleSoundBank Bank => VehicleSoundBank.Diesel;

    public static TheoryData<string> Loops => new() { "engine on load", "engine off load", "wind", "brake hiss", "asphalt skid", "grass skid", "sand skid" };
    public static TheoryData<string> OneShots => new() { "engine start", "gear shift 1", "gear shift 2", "crash metal", "crash crumple", "crash bang" };

    /// <summary>
    /// Single throws when a name is missing or used twice, so the names listed above must match the
    /// bank's exactly.
    /// </summary>
    private static AudioClip Clip(string name) => Bank.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Loops))]
    public void EveryLoopRunsIntoItsOwnStartWithoutAClick(string name)
    {
        var s = Clip(name).Samples;
        var n = s.Length;
        // A click is a step far bigger than the steps around it: compare the jump from the last
        // sample back to the first with the steps on either side of that join.
        double sum = 0;
        for (var k = -64; k < 64; k++)
        {
            // k = -1 is the step from the last sample to the first, the join under test. Leaving
            // it out keeps a click from raising its own limit, and leaves 127 of the 128 steps,
            // hence the divisor below.
            if (k == -1) continue;
            var a = (k + n) % n;
            var step = s[(a + 1) % n] - s[a];
            sum += step * step;
        }
        var around = Math.Sqrt(sum / 127);
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= 4 * around, $"{name}: the join steps {seam:F4}, the steps around it {around:F4}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    [MemberData(nameof(OneShots))]
    public void EveryClipIsAudibleLeavesHeadroomAndHasNoOffset(string name)
    {
        var clip = Clip(name);
        Assert.Equal(AudioMixer.DefaultSampleRate, clip.SampleRate);
        Assert.InRange(SoundMeasure.Peak(clip.Samples), 0.4f, 0.9f);
        Assert.True(SoundMeasure.Rms(clip.Samples) > 0.04, $"{name} is nearly silent");
        Assert.InRange(clip.Samples.Average(), -0.01, 0.01);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShotsStartAndEndAtRest(string name)
    {
        var s = Clip(name).Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name}: {s[0]} .. {s[^1]}");
    }

    [Fact]
    public void TheEngineLoopsFireFortyTwoTimesASecondAndTheLoadedOneIsTheBrighter()
    {
        foreach (var clip in new[] { Bank.EngineOn, Bank.EngineOff })
        {
            // A whole number of firings (1050 samples each) and of six-cylinder cycles.
            Assert.Equal(0, clip.Samples.Length % (1050 * 6));
            // Compared with zero decimals, so 41.8 would pass. 42 firings of 1050 samples make
            // 44100 samples a second.
            Assert.Equal(42, SoundMeasure.DominantHz(clip.Samples, clip.SampleRate, 20, 200, 1), 0);
        }
        // Dividing by the clip's own RMS keeps plain loudness from passing for brightness.
        var onBright = SoundMeasure.ChangeRms(Bank.EngineOn.Samples) / SoundMeasure.Rms(Bank.EngineOn.Samples);
        var offBright = SoundMeasure.ChangeRms(Bank.EngineOff.Samples) / SoundMeasure.Rms(Bank.EngineOff.Samples);
        Assert.True(onBright > 2 * offBright, $"on load {onBright:F3}, off load {offBright:F3}");
    }

    [Fact]
    public void TheStartCranksForASecondBeforeTheEngineCatches()
    {
        var s = Bank.EngineStart.Samples;
        var second = AudioMixer.DefaultSampleRate;
        // The starter's buzz sits around 100–150 Hz while cranking; once caught the firings are far louder.
        var cranking = s.AsSpan(second / 5, second / 2);
        // Starts and lengths are in samples: cranking covers 0.2 s to 0.7 s, and this covers 1.05
        // s to 1.3 s.
        var caught = s.AsSpan(second + second / 20, second / 4);
        Assert.InRange(SoundMeasure.DominantHz(cranking, second, 60, 400, 1), 90, 160);
        Assert.True(SoundMeasure.Rms(caught) > 1.5 * SoundMeasure.Rms(cranking), $"cranking {SoundMeasure.Rms(cranking):F3}, caught {SoundMeasure.Rms(caught):F3}");
    }

    [Fact]
    public void TheBankHasSeveralDifferentCrashesAndShiftsAndBuildsTheSameEveryTime()
    {
        Assert.True(Bank.Crashes.Length >= 3);
        Assert.True(Bank.GearShifts.Length >= 1);
        // Sample 2000 serves as a fingerprint, so a clip that is not empty must hold more than
        // 2000 samples or the index throws.
        Assert.Equal(Bank.Crashes.Length, Bank.Crashes.Select(c => c.Samples.Length > 0 ? c.Samples[2000] : 0).Distinct().Count());
        var again = VehicleSoundBank.Build(EngineVoice.Diesel);
        Assert.All(Bank.All.Zip(again.All), pair => Assert.Equal(pair.First.Samples, pair.Second.Samples));
    }
}
