using System.Numerics;
using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>
/// Small billboard particles for each particle system: emitted at its rate while it plays (or from the
/// start when it plays on awake), drifting upward at its start speed and fading over their lifetime.
/// </summary>
sealed class Particles : IDisposable
{
    struct Particle { public Vector3 Position, Velocity; public float Age; }

    sealed class Emitter
    {
        public readonly List<Particle> Live = new();
        public float Owed;
        public bool SeenPlaying;
    }

    readonly Dictionary<ParticleSystem, Emitter> _emitters = new(ReferenceEqualityComparer.Instance);
    readonly Random _random = new(7);
    RL.Texture2D? _dot;

    RL.Texture2D Dot
    {
        get
        {
            if (_dot is { } d) return d;
            var img = GenImageGradientRadial(32, 32, 0f, RL.Color.White, new RL.Color(255, 255, 255, 0));
            var t = LoadTextureFromImage(img);
            UnloadImage(img);
            SetTextureFilter(t, RL.TextureFilter.Bilinear);
            _dot = t;
            return t;
        }
    }

    public void Step(IReadOnlyList<ParticleSystem> systems, float dt)
    {
        foreach (var s in systems)
        {
            if (!_emitters.TryGetValue(s, out var e)) _emitters[s] = e = new Emitter();
            if (s.IsPlaying) e.SeenPlaying = true;
            bool emitting = s.IsPlaying || (s.playOnAwake && !e.SeenPlaying);
            for (int i = e.Live.Count - 1; i >= 0; i--)
            {
                var p = e.Live[i];
                p.Age += dt;
                p.Position += p.Velocity * dt;
                if (p.Age >= s.lifetime) e.Live.RemoveAt(i); else e.Live[i] = p;
            }
            if (!emitting) { e.Owed = 0; continue; }
            e.Owed += s.emissionRate * dt;
            var origin = s.Transform.Position;
            for (; e.Owed >= 1 && e.Live.Count < 2000; e.Owed--)
            {
                var dir = Vector3.Normalize(new Vector3((float)_random.NextDouble() - 0.5f, 0.6f + (float)_random.NextDouble(), (float)_random.NextDouble() - 0.5f));
                e.Live.Add(new Particle { Position = origin, Velocity = dir * s.startSpeed });
            }
        }
        foreach (var gone in _emitters.Keys.Where(k => k.IsDestroyed || !systems.Contains(k)).ToList()) _emitters.Remove(gone);
    }

    public void Draw(RL.Camera3D camera)
    {
        foreach (var (s, e) in _emitters)
            foreach (var p in e.Live)
            {
                float fade = 1 - p.Age / Math.Max(s.lifetime, 1e-3f);
                DrawBillboard(camera, Dot, ToRaylib.Point(p.Position), s.startSize, ToRaylib.Colour(s.startColor, fade));
            }
    }

    public void Dispose()
    {
        if (_dot is { } d) UnloadTexture(d);
    }
}
