using System.Numerics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Rendering;

/// <summary>How a renderer lays particles over the picture.</summary>
public enum ParticleBlend
{
    /// <summary>Alpha over what lies behind (smoke, dust); drawn back to front.</summary>
    Alpha,
    /// <summary>Light added to what lies behind (sparks, flames); order does not matter.</summary>
    Additive,
}

/// <summary>One particle in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>This particle's share of the emitter's size, for puffs that are not all alike.</summary>
    public float SizeScale;

    public readonly float LifeFraction => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// A pool of soft camera-facing particles: emitted at a rate while emission is on and in bursts
/// when played, moved in world space, sized and coloured over their life. The pool is made once;
/// emitting and moving never allocate. A looping emitter plays from the start and emits whenever
/// its emission is on; a one-shot emitter emits for <see cref="Duration"/> after each
/// <see cref="Play"/>. Renderers draw <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private static int _seeds;

    private Particle[] _particles = [];
    private int _live;
    private float _owed;
    private float _elapsed;
    private bool _oneShotRunning;
    private bool _stopped;
    private uint _random = (uint)Interlocked.Increment(ref _seeds) * 2654435761u | 1u;

    // ---- emission ----

    /// <summary>Most particles alive at once; emission beyond it waits for room.</summary>
    public int Capacity { get; set; } = 64;
    /// <summary>Particles per second while emission is on.</summary>
    public float Rate { get; set; } = 10f;
    /// <summary>Emission on or off; particles already out live on.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>Emits for as long as emission is on; otherwise only for <see cref="Duration"/> after a play.</summary>
    public bool Looping { get; set; } = true;
    /// <summary>Seconds a one-shot emitter emits after <see cref="Play"/>.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Particles thrown out at once when played with emission on.</summary>
    public int Burst { get; set; }

    // ---- where and how they move ----

    /// <summary>Spawn point in the emitter's own axes.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Particles start anywhere within this distance of the spawn point.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Start velocity in the emitter's own axes.</summary>
    public Vector3 Velocity { get; set; }
    /// <summary>Up to this much speed in a random direction is added to each start velocity.</summary>
    public float VelocityRandom { get; set; }
    /// <summary>World acceleration: gravity for sparks, a gentle rise for smoke.</summary>
    public Vector3 Acceleration { get; set; }
    /// <summary>Share of its velocity a particle loses per second (air slowing a puff).</summary>
    public float Drag { get; set; }

    // ---- look over life ----

    public float Lifetime { get; set; } = 1f;
    /// <summary>Each particle lives between (1 - this) and 1 times <see cref="Lifetime"/>.</summary>
    public float LifetimeRandom { get; set; }
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 1f;
    /// <summary>Each particle's size is between (1 - this) and 1 times the size over life.</summary>
    public float SizeRandom { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Share of a life spent fading in from clear, so puffs do not pop into view.</summary>
    public float FadeIn { get; set; } = 0.1f;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    /// <summary>Seconds of travel a particle is drawn stretched along (sparks as streaks); 0 draws round puffs.</summary>
    public float StretchWithVelocity { get; set; }
    /// <summary>Drawn by cameras whose culling mask has this layer bit.</summary>
    public int RenderLayer { get; set; }

    /// <summary>The particles alive, oldest first only until one dies (order is not kept).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _live);

    public int LiveCount => _live;

    /// <summary>Emitting within its play, or with particles still out.</summary>
    public bool IsPlaying => Running || _live > 0;

    private bool Running => Looping ? !_stopped : _oneShotRunning;

    /// <summary>Starts a play: the duration clock from zero, and the burst when emission is on.</summary>
    public void Play()
    {
        _stopped = false;
        _oneShotRunning = true;
        _elapsed = 0f;
        _owed = 0f;
        if (Emitting) Emit(Burst);
    }

    /// <summary>Ends the play; particles already out live on.</summary>
    public void Stop()
    {
        _stopped = true;
        _oneShotRunning = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _live = 0;

    /// <summary>Throws out <paramref name="count"/> particles now, as room allows.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsurePool();
        var origin = Owner != null ? Transform.TransformPoint(Offset) : Offset;
        var velocity = Owner != null ? Transform.TransformDirection(Velocity) : Velocity;
        for (var i = 0; i < count && _live < _particles.Length; i++)
        {
            ref var p = ref _particles[_live++];
            p.Position = origin + InsideUnitSphere() * ShapeRadius;
            p.Velocity = velocity + InsideUnitSphere() * VelocityRandom;
            p.Age = 0f;
            p.Lifetime = Lifetime * (1f - LifetimeRandom * NextFloat());
            p.SizeScale = 1f - SizeRandom * NextFloat();
        }
    }

    /// <summary>Advances the pool by <paramref name="dt"/> seconds: ages, moves, retires and emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || (!Running && _live == 0)) return;
        var keep = 1f / (1f + Drag * dt);
        var gravity = Acceleration * dt;
        for (var i = 0; i < _live; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in: dying needs no shifting.
                _particles[i] = _particles[--_live];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
        }
        if (!Running) return;
        if (Emitting)
        {
            _owed += Rate * dt;
            var whole = (int)_owed;
            if (whole > 0)
            {
                _owed -= whole;
                Emit(whole);
            }
        }
        else _owed = 0f;
        _elapsed += dt;
        if (!Looping && _elapsed >= Duration) _oneShotRunning = false;
    }

    /// <summary>Size at a share of a particle's life (0 born, 1 gone), before its own scale.</summary>
    public float SizeAt(float lifeFraction) => StartSize + (EndSize - StartSize) * Math.Clamp(lifeFraction, 0f, 1f);

    /// <summary>Colour at a share of a particle's life, with the fade in at its start.</summary>
    public Color ColorAt(float lifeFraction)
    {
        var c = Color.Lerp(StartColor, EndColor, lifeFraction);
        if (FadeIn > 0f && lifeFraction < FadeIn) c = c.WithAlpha(c.A * lifeFraction / FadeIn);
        return c;
    }

    /// <summary>Takes every setting of <paramref name="template"/> (not its particles): a copy of an authored effect.</summary>
    public void CopySettingsFrom(ParticleEmitter template)
    {
        Capacity = template.Capacity;
        Rate = template.Rate;
        Emitting = template.Emitting;
        Looping = template.Looping;
        Duration = template.Duration;
        Burst = template.Burst;
        Offset = template.Offset;
        ShapeRadius = template.ShapeRadius;
        Velocity = template.Velocity;
        VelocityRandom = template.VelocityRandom;
        Acceleration = template.Acceleration;
        Drag = template.Drag;
        Lifetime = template.Lifetime;
        LifetimeRandom = template.LifetimeRandom;
        StartSize = template.StartSize;
        EndSize = template.EndSize;
        SizeRandom = template.SizeRandom;
        StartColor = template.StartColor;
        EndColor = template.EndColor;
        FadeIn = template.FadeIn;
        Blend = template.Blend;
        StretchWithVelocity = template.StretchWithVelocity;
        RenderLayer = template.RenderLayer;
        EnsurePool();
    }

    // The pool is made up front, so a first puff mid-drive allocates nothing.
    protected internal override void Awake() => EnsurePool();

    protected internal override void Update() => Simulate(Time.DeltaTime);

    private void EnsurePool()
    {
        if (_particles.Length == Math.Max(0, Capacity)) return;
        var pool = new Particle[Math.Max(0, Capacity)];
        _live = Math.Min(_live, pool.Length);
        Array.Copy(_particles, pool, _live);
        _particles = pool;
    }

    // A small generator of our own: no allocation, and emitters do not share a sequence.
    private float NextFloat()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
