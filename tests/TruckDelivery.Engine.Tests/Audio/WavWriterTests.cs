/*
 * Checks WavWriter through the bytes it leaves in a memory stream. Interleaved float frames go in
 * through Write; the header sizes are then read back from the stream, once after the writer is
 * disposed and once while it is still open.
 */
using TruckDelivery.Engine.Audio;

namespace TruckDelivery.Engine.Tests.Audio;

public class WavWriterTests
{
    /// <summary>
    /// 0.5 × 32767 is 16383.5, which rounds to 16384. The negative end stops at -32767, so both
    /// ends are symmetric, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void SamplesBecomeRoundedSixteenBitValuesHeldAtFullScale(float sample, short expected) =>
        Assert.Equal(expected, WavWriter.ToPcm16(sample));

    [Fact]
    public void AFinishedFileIsStereoSixteenBitWithItsSizesAndSamplesInOrder()
    {
        var stream = new MemoryStream();
        using (var writer = new WavWriter(stream, 8000, ownsStream: false))
        {
            writer.Write([0.5f, -0.5f, 0.25f, 0f]);
            writer.Write([1f, -1f]);
            Assert.Equal(3, writer.FramesWritten);
        }
        var (rate, left, right) = SoundMeasure.ReadWav(stream.ToArray());
        Assert.Equal(8000, rate);
        // The byte rate sits at offset 28: two channels of two bytes make 4 bytes a frame.
        Assert.Equal(8000 * 4, BitConverter.ToInt32(stream.ToArray(), 28));
        Assert.Equal([0.5f, 0.25f, 1f], left.Select(v => MathF.Round(v, 3)));
        Assert.Equal([-0.5f, 0f, -1f], right.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void AFileCutOffMidRunStillSaysHowMuchSoundItHoldsUpToItsLastSecond()
    {
        var stream = new MemoryStream();
        var writer = new WavWriter(stream, 1000, ownsStream: false);
        var frame = new float[2 * 100];
        for (var i = 0; i < 25; i++) writer.Write(frame);
        // Never disposed: as if the game had been killed after 2.5 s.
        var bytes = stream.ToArray();
        // The sound's byte count sits at offset 40. 25 writes of 100 frames make 2500 frames, and
        // at 1000 a second the header may lag by up to 500.
        var declared = BitConverter.ToInt32(bytes, 40) / 4;
        Assert.InRange(declared, 2000, 2500);
        Assert.True(bytes.Length >= 44 + declared * 4);
        Assert.Equal(declared * 4 + 36, BitConverter.ToInt32(bytes, 4));
    }
}
