/*
 * Simulates short-lived particles on the CPU in one array whose first count slots are the live
 * ones. Play emits a burst and starts the clock that Update uses for steady emission; Emit appends
 * to the live slots, and Update ages, moves and removes. Stopping ends only the steady emission,
 * so particles already in flight live out their time. Drawing code reads the live slots through
 * Particles and gets each fade colour from ColorAt.
 */
using System.Numerics;

namespace SeaSweep.Engine.Rendering;

public struct Particle
{
    public Vector3 Position, Velocity;
    public float Age, Lifetime, Size;
}

public enum ParticleShape { Sphere, Cone, Ring }

/// <summary>
/// Simple world-space particles: bursts and a steady rate, drifting with a gravity term and
/// fading from a start to an end colour. Simulated here; the host only draws them.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = new Particle[64];
    private int count;
    /// <summary>
    /// emitDebt carries the fraction of a particle still owed between frames.
    /// </summary>
    private float emitDebt, playTime;

    public int MaxParticles { get; set; } = 64;
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Rate { get; set; }
    public int Burst { get; set; } = 12;
    public float Lifetime { get; set; } = 0.8f;
    public float Speed { get; set; } = 2f;
    public float SpeedJitter { get; set; } = 0.5f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public Vector3 Gravity { get; set; } = new(0, -4, 0);
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float Spread { get; set; } = 0.5f;
    public float Radius { get; set; } = 0.1f;
    public Sprite? Sprite { get; set; }
    public bool Additive { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected internal override void Awake() { if (PlayOnAwake) Play(); }

    public void Play()
    {
        IsPlaying = true;
        playTime = 0;
        Emit(Burst);
    }

    public void Stop() => IsPlaying = false;

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        // The array only grows; lowering MaxParticles later is enforced by the loop condition,
        // which drops whatever exceeds the cap.
        if (particles.Length < MaxParticles) Array.Resize(ref particles, MaxParticles);
        var rnd = GameObject.Runtime.Random;
        var origin = Transform.Position;
        var up = Transform.Up;
        for (var i = 0; i < n && count < MaxParticles; i++)
        {
            var dir = Shape switch
            {
                ParticleShape.Sphere => RandomUnit(rnd),
                ParticleShape.Ring => RingDir(rnd, up),
                _ => Vector3.Normalize(up + RandomUnit(rnd) * Spread),
            };
            var v = dir * (Speed + rnd.Range(-SpeedJitter, SpeedJitter));
            particles[count++] = new Particle
            {
                Position = origin + dir * Radius,
                Velocity = v,
                Lifetime = Lifetime * rnd.Range(0.75f, 1.25f),
                Size = StartSize,
            };
        }
    }

    private static Vector3 RandomUnit(RandomService rnd)
    {
        // Picking the height evenly and then the angle spreads directions evenly over the sphere;
        // r is the circle's radius at that height, so the result has length 1.
        var a = rnd.Range(0f, MathF.Tau);
        var z = rnd.Range(-1f, 1f);
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private static Vector3 RingDir(RandomService rnd, Vector3 up)
    {
        var a = rnd.Range(0f, MathF.Tau);
        // Crossing up with a nearly parallel axis gives almost zero, which cannot be normalized
        // reliably, so a steep up is crossed with X instead.
        var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var other = Vector3.Cross(up, side);
        return Vector3.Normalize(side * MathF.Cos(a) + other * MathF.Sin(a) + up * 0.6f);
    }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (IsPlaying)
        {
            playTime += dt;
            if (Rate > 0)
            {
                emitDebt += Rate * dt;
                // At Rate 20 and 0.016 s frames the debt grows by 0.32, so the fourth frame emits
                // one particle and keeps 0.28.
                var n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
            if (!Loop && playTime >= Duration) IsPlaying = false;
        }
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and stepping i back makes the loop process
                // it too; order is not kept.
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            // Age is below Lifetime here, so the ratio stays under 1; with the default sizes, half
            // a life gives 0.125.
            p.Size = StartSize + (EndSize - StartSize) * (p.Age / p.Lifetime);
        }
    }

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime);
}
