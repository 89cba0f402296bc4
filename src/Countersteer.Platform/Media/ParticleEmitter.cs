using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Media;

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// Emits particles in world space along its object's forward axis (within a cone), simulated on frame ticks.
/// Each particle keeps the start colour it was born with and fades out over its life.
/// </summary>
public sealed class ParticleEmitter : Component, IMediaTick
{
    private Particle[] _particles = new Particle[64];
    private float _emitDebt;

    public Color StartColor { get; set; } = Color.White;
    public float StartSpeed { get; set; } = 1f;
    public float StartSize { get; set; } = 0.5f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 2f;
    public float Lifetime { get; set; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 10f;
    public int MaxParticles { get; set; } = 200;

    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float Spread { get; set; } = 15f;

    /// <summary>Upward acceleration in m/s² (positive rises, like warm smoke).</summary>
    public float Buoyancy { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; } = 0.5f;

    /// <summary>Random offset of the birth position, in metres.</summary>
    public float BirthRadius { get; set; }

    public bool IsPlaying { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    bool IMediaTick.TicksWhileInactive => false;

    public void Play()
    {
        IsPlaying = true;
        IsPaused = false;
    }

    /// <summary>Freezes emission and motion where they are.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => Count = 0;

    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn(World.Random);
    }

    void IMediaTick.MediaTick(GameWorld world)
    {
        if (IsPaused) return;
        float dt = world.Time.DeltaTime;
        if (dt <= 0) return;
        float drag = MathF.Max(0, 1 - Drag * dt);
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--Count];
                i--;
                continue;
            }
            p.Velocity = p.Velocity * drag + new Vector3(0, Buoyancy * dt, 0);
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying) return;
        _emitDebt += Rate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Spawn(world.Random);
        }
    }

    private void Spawn(GameRandom random)
    {
        if (Count >= MaxParticles) return;
        if (Count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var rot = Transform.Rotation;
        float yaw = random.Range(-Spread, Spread) * MathUtil.Deg2Rad;
        float pitch = random.Range(-Spread, Spread) * MathUtil.Deg2Rad;
        var dir = Vector3.Transform(Vector3.UnitZ, rot * Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0));
        var offset = BirthRadius > 0 ? new Vector3(random.Range(-1f, 1f), random.Range(-0.3f, 0.3f), random.Range(-1f, 1f)) * BirthRadius : Vector3.Zero;
        _particles[Count++] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = dir * StartSpeed,
            Lifetime = Lifetime * random.Range(0.8f, 1.2f),
            Size = StartSize,
            Color = StartColor,
        };
    }

    /// <summary>The drawn size and colour of a particle at its age: growing, fading out over its life.</summary>
    public (float Size, Color Color) Look(in Particle p)
    {
        float life = p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime;
        float size = p.Size * (1 + (EndSizeFactor - 1) * life);
        float fade = life < 0.1f ? life / 0.1f : 1 - (life - 0.1f) / 0.9f;
        return (size, p.Color.WithAlpha(p.Color.A * Math.Clamp(fade, 0, 1)));
    }
}
