using System.Numerics;

namespace SeaSweep.Engine.Rendering;

public struct Particle
{
    public Vector3 position, velocity;
    public float age, lifetime, size;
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
    private float emitDebt, playTime;

    public int maxParticles { get; set; } = 64;
    public float duration { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public float rate { get; set; }
    public int burst { get; set; } = 12;
    public float lifetime { get; set; } = 0.8f;
    public float speed { get; set; } = 2f;
    public float speedJitter { get; set; } = 0.5f;
    public float startSize { get; set; } = 0.2f;
    public float endSize { get; set; } = 0.05f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0);
    public Vector3 gravity { get; set; } = new(0, -4, 0);
    public ParticleShape shape { get; set; } = ParticleShape.Cone;
    public float spread { get; set; } = 0.5f;
    public float radius { get; set; } = 0.1f;
    public Sprite? sprite { get; set; }
    public bool additive { get; set; } = true;

    public bool isPlaying { get; private set; }
    public int particleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected internal override void Awake() { if (playOnAwake) Play(); }

    public void Play()
    {
        isPlaying = true;
        playTime = 0;
        Emit(burst);
    }

    public void Stop() => isPlaying = false;

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        if (particles.Length < maxParticles) Array.Resize(ref particles, maxParticles);
        var rnd = gameObject.runtime.random;
        var origin = transform.position;
        var up = transform.up;
        for (var i = 0; i < n && count < maxParticles; i++)
        {
            var dir = shape switch
            {
                ParticleShape.Sphere => RandomUnit(rnd),
                ParticleShape.Ring => RingDir(rnd, up),
                _ => Vector3.Normalize(up + RandomUnit(rnd) * spread),
            };
            var v = dir * (speed + rnd.Range(-speedJitter, speedJitter));
            particles[count++] = new Particle
            {
                position = origin + dir * radius,
                velocity = v,
                lifetime = lifetime * rnd.Range(0.75f, 1.25f),
                size = startSize,
            };
        }
    }

    private static Vector3 RandomUnit(RandomService rnd)
    {
        var a = rnd.Range(0f, MathF.Tau);
        var z = rnd.Range(-1f, 1f);
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private static Vector3 RingDir(RandomService rnd, Vector3 up)
    {
        var a = rnd.Range(0f, MathF.Tau);
        var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var other = Vector3.Cross(up, side);
        return Vector3.Normalize(side * MathF.Cos(a) + other * MathF.Sin(a) + up * 0.6f);
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        if (isPlaying)
        {
            playTime += dt;
            if (rate > 0)
            {
                emitDebt += rate * dt;
                var n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
            if (!loop && playTime >= duration) isPlaying = false;
        }
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.size = startSize + (endSize - startSize) * (p.age / p.lifetime);
        }
    }

    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.age / p.lifetime);
}
