/*
 * Runs particle emitters in a small scene and checks how many particles are alive, where they go,
 * how they look and what they allocate. Rig places an emitter, steps once to get it going and
 * returns it. The tests then advance it either through the runtime's steps, at 60 a second, or
 * directly with Simulate, and read LiveCount and Particles.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Tests.Scene;

namespace TruckDelivery.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    private static (GameRuntime Runtime, ParticleEmitter Emitter) Rig(ParticleEmitter emitter, Vector3? position = null, float yaw = 0f)
    {
        var runtime = TestKit.Build(scene =>
        {
            var obj = scene.CreateObject("Smoke");
            obj.Transform.Position = position ?? Vector3.Zero;
            obj.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
            obj.AddComponent(emitter);
        });
        runtime.Step();
        return (runtime, emitter);
    }

    [Theory]
    // rate per second, emission on, seconds run, lifetime -> particles alive at the end
    [InlineData(10f, true, 1f, 5f, 10)]
    [InlineData(10f, false, 1f, 5f, 0)]
    [InlineData(60f, true, 2f, 0.5f, 30)] // only the last half second's are still alive
    [InlineData(1000f, true, 1f, 5f, 64)] // the pool is full: emission waits for room
    public void ALoopingEmitterKeepsAsManyOutAsItsRateAndLifeAllow(float rate, bool on, float seconds, float lifetime, int expected)
    {
        var emitter = new ParticleEmitter { Rate = rate, Emitting = on, Lifetime = lifetime, Capacity = 64 };
        var (runtime, _) = Rig(emitter);
        // Rig has already stepped once, so whatever came out then is cleared to start the count
        // from zero.
        emitter.Clear();
        runtime.Step((int)MathF.Round(seconds * 60f));
        // Expected is the rate times the shorter of run time and lifetime, capped by the capacity:
        // 60 × 0.5 = 30, and 1000 × 1 stops at 64. One either way allows for where a step falls.
        Assert.InRange(emitter.LiveCount, expected - 1, expected + 1);
    }

    [Fact]
    public void AOneShotPlaysItsBurstAndDurationThenStopsOnceItsParticlesAreGone()
    {
        var sparks = new ParticleEmitter { Looping = false, Duration = 0.5f, Rate = 20f, Burst = 8, Lifetime = 1f, Emitting = false };
        var (runtime, _) = Rig(sparks);
        runtime.Step(30);
        Assert.False(sparks.IsPlaying, "a one-shot is idle until played");
        Assert.Equal(0, sparks.LiveCount);

        sparks.Emitting = true;
        sparks.Play();
        // The burst is out as soon as Play returns, before any step.
        Assert.Equal(8, sparks.LiveCount);
        runtime.Step(30);
        // The burst plus half a second at 20 per second.
        Assert.InRange(sparks.LiveCount, 17, 19);
        Assert.True(sparks.IsPlaying);
        // Now 1.25 s after Play: the burst has outlived its 1 s, but particles emitted up to 0.5 s
        // live until 1.5 s. The 30 steps after that reach 1.75 s, when none are left.
        runtime.Step(45);
        Assert.True(sparks.IsPlaying, "its particles are still out after the duration");
        runtime.Step(30);
        Assert.Equal(0, sparks.LiveCount);
        Assert.False(sparks.IsPlaying);
    }

    [Fact]
    public void ParticlesLeaveAlongTheEmittersOwnAxesAndFallWithItsAcceleration()
    {
        // Turned to face +X: its forward start velocity carries the particles along +X.
        var emitter = new ParticleEmitter { Rate = 0f, Velocity = new Vector3(0, 0, 4f), Acceleration = new Vector3(0, -10f, 0), Lifetime = 5f };
        var (runtime, _) = Rig(emitter, new Vector3(2, 3, 4), yaw: 90f);
        // With a rate of 0 nothing comes out by itself, so index 0 is surely this particle.
        emitter.Emit(1);
        Assert.Equal(new Vector3(2, 3, 4), emitter.Particles[0].Position);
        emitter.Simulate(0.5f);
        var p = emitter.Particles[0];
        // 4 m/s for 0.5 s adds 2 m to the start at X = 2, while Z keeps its 4.
        Assert.Equal(4f, p.Position.X, 3);
        Assert.Equal(4f, p.Position.Z, 3);
        Assert.Equal(-5f, p.Velocity.Y, 3);
        // Only the direction is checked, since the exact drop depends on how the step integrates
        // the acceleration.
        Assert.True(p.Position.Y < 3f);

        // Paused game time moves nothing.
        runtime.Clock.TimeScale = 0f;
        runtime.Step(10);
        Assert.Equal(p.Position, emitter.Particles[0].Position);
    }

    [Fact]
    public void SizeAndColourRunFromStartToEndOverALifeWithAFadeIn()
    {
        var e = new ParticleEmitter
        {
            StartSize = 1f, EndSize = 3f, StartColor = new Color(1, 1, 1, 0.8f), EndColor = new Color(0, 0, 0, 0f), FadeIn = 0.2f,
        };
        (float Life, float Size, float Alpha, float Red)[] cases =
        [
            (0f, 1f, 0f, 1f),
            (0.1f, 1.2f, 0.36f, 0.9f), // half faded in: half of 0.72
            (0.5f, 2f, 0.4f, 0.5f),
            (1f, 3f, 0f, 0f),
            (2f, 3f, 0f, 0f),
        ];
        // At life 0.1 the alpha has run from 0.8 to 0.72 and the fade-in is 0.1 / 0.2 = half done,
        // giving 0.36. A life past 1 holds the end values.
        foreach (var (life, size, alpha, red) in cases)
        {
            Assert.Equal(size, e.SizeAt(life), 3);
            var c = e.ColorAt(life);
            Assert.Equal(alpha, c.A, 3);
            Assert.Equal(red, c.R, 3);
        }
    }

    [Fact]
    public void ACopyTakesTheTemplatesLookButNoneOfItsParticles()
    {
        var template = new ParticleEmitter
        {
            Rate = 15f, Lifetime = 2.5f, StartSize = 0.3f, EndSize = 2f, Blend = ParticleBlend.Additive, Looping = false,
            Capacity = 16, Velocity = Vector3.UnitY, StretchWithVelocity = 0.05f, Burst = 3,
        };
        var (_, _) = Rig(template);
        // Gives the template live particles, so that a copy which took them along would be
        // noticed.
        template.Emit(5);
        var copy = new ParticleEmitter();
        copy.CopySettingsFrom(template);
        Assert.Equal((15f, 2.5f, 0.3f, 2f, ParticleBlend.Additive, false, 16, 0.05f, 3),
            (copy.Rate, copy.Lifetime, copy.StartSize, copy.EndSize, copy.Blend, copy.Looping, copy.Capacity, copy.StretchWithVelocity, copy.Burst));
        Assert.Equal(0, copy.LiveCount);
        // Asking for more than fits proves that the copied capacity really limits the pool and is
        // not just a number that reads back.
        copy.Emit(100);
        Assert.Equal(16, copy.LiveCount);
    }

    [Fact]
    public void EmittingAndMovingAFullPoolAllocatesNothing()
    {
        var emitter = new ParticleEmitter { Rate = 200f, Lifetime = 0.5f, Capacity = 128, VelocityRandom = 2f };
        var (runtime, _) = Rig(emitter);
        // One second is two lifetimes, enough to reach the steady count of about 200 × 0.5 = 100
        // before measuring.
        runtime.Step(60);
        var perRound = AllocationRounds.Count(6, () =>
        {
            // 100 steps are 1.67 s, more than three lifetimes, so each round covers particles
            // dying and being replaced.
            for (var i = 0; i < 100; i++) emitter.Simulate(1f / 60f);
        });
        AllocationRounds.AssertSteadyNothing(perRound, "100 steps");
        // Guards against a hollow pass: an emitter with nothing alive would allocate nothing
        // either.
        Assert.True(emitter.LiveCount > 50);
    }
}
