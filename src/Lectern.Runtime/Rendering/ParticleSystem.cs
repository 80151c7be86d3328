using System.Numerics;

namespace Lectern.Runtime;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>Where it is now, in world units.</summary>
    public Vector3 Position;
    /// <summary>World units a second it moves by; gravity adds to it.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives; it is removed once <see cref="Age"/> reaches this.</summary>
    public float Lifetime;
    /// <summary>Its colour now; its alpha falls toward 0 over its life when the system fades particles out.</summary>
    public Color Color;
    /// <summary>Width of its billboard, in world units.</summary>
    public float Size;
}

/// <summary>
/// Emits small billboard particles; the renderer draws <see cref="Particles"/>. The simulation runs headless every
/// frame on scaled frame time: particles age, drift with their velocity (plus <see cref="gravity"/>), fade out over
/// their life when <see cref="fadeOut"/> is set, and die at <see cref="lifetime"/>. While playing, it emits
/// <see cref="emissionRate"/> particles a second at the node, within <see cref="shapeRadius"/>, in random directions
/// drawn from the runtime's seeded random source. Stopping ends emission; live particles run out their life.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>How many particles a system keeps alive at once unless its scene says otherwise; emission pauses at the limit.</summary>
    public const int DefaultMaxParticles = 1000;

    /// <summary>Particles emitted a second while playing; 0 or less emits none.</summary>
    public float emissionRate = 10f;
    /// <summary>Seconds each new particle lives; 0 or less emits none.</summary>
    public float lifetime = 3f;
    /// <summary>Billboard width of each new particle, in world units.</summary>
    public float startSize = 0.05f;
    /// <summary>Speed of each new particle in world units a second, in a random direction.</summary>
    public float startSpeed = 0.2f;
    /// <summary>Colour of each new particle; fading scales its alpha.</summary>
    public Color startColor = Color.White;
    /// <summary>Starts playing each time the component is enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Most particles alive at once; emission that falls due at the limit is dropped.</summary>
    public int maxParticles = DefaultMaxParticles;
    /// <summary>Particles start anywhere within this distance of the node.</summary>
    public float shapeRadius;
    /// <summary>Stretches the emitting sphere per axis: (1, 0, 1) emits from a flat disc.</summary>
    public Vector3 shapeScale = Vector3.One;
    /// <summary>World acceleration of every particle.</summary>
    public Vector3 gravity;
    /// <summary>Particles fade from <see cref="startColor"/>'s alpha to transparent over their life.</summary>
    public bool fadeOut = true;
    /// <summary>Drawn as light: each particle brightens what lies behind it instead of covering it.</summary>
    public bool additive;
    /// <summary>Starts full when it starts playing on awake, as if it had been running for a whole lifetime.</summary>
    public bool prewarm;

    readonly List<Particle> _particles = new();
    double _toEmit;

    /// <summary>Whether it is emitting.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>The live particles, oldest first.</summary>
    public IReadOnlyList<Particle> Particles => _particles;
    /// <summary>How many particles are alive.</summary>
    public int ParticleCount => _particles.Count;

    /// <summary>Starts emitting.</summary>
    public void Play() => IsPlaying = true;
    /// <summary>Stops emitting; live particles run out their life.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() { _particles.Clear(); _toEmit = 0; }

    /// <summary>Steps in which a prewarm runs one lifetime ahead.</summary>
    const int PrewarmSteps = 30;

    /// <summary>Plays when <see cref="playOnAwake"/> is set, first filling up when <see cref="prewarm"/> is set.</summary>
    protected internal override void OnEnabled()
    {
        if (!playOnAwake) return;
        Play();
        if (prewarm)
            for (int i = 0; i < PrewarmSteps; i++) Simulate(lifetime / PrewarmSteps);
    }

    /// <summary>Stops and removes every live particle.</summary>
    protected internal override void OnDisabled()
    {
        Stop();
        Clear();
    }

    /// <summary>Simulates one frame of scaled frame time.</summary>
    protected internal override void EveryFrame() => Simulate(Clock.FrameTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits what falls due.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            if (fadeOut) p.Color = startColor.WithAlpha(startColor.A * (1 - p.Age / p.Lifetime));
            _particles[i] = p;
        }
        if (!IsPlaying || emissionRate <= 0 || lifetime <= 0) return;
        _toEmit += emissionRate * (double)dt;
        var origin = Transform.Position;
        var random = Clock.Random;
        while (_toEmit >= 1)
        {
            _toEmit -= 1;
            if (_particles.Count >= maxParticles) continue;
            var dir = RandomDirection(random);
            _particles.Add(new Particle
            {
                Position = origin + dir * shapeScale * (shapeRadius * MathF.Cbrt(random.Value)),
                Velocity = RandomDirection(random) * startSpeed,
                Age = 0,
                Lifetime = lifetime,
                Color = startColor,
                Size = startSize,
            });
        }
    }

    static Vector3 RandomDirection(RandomSource random)
    {
        // Uniform on the sphere: a uniform height and a uniform angle around it.
        float z = random.Range(-1f, 1f), a = random.Range(0f, 2 * MathF.PI), r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
