namespace Lectern.Runtime;

/// <summary>A state machine of named states; components play a state by name and set the playback speed.</summary>
public sealed class Animator : Component
{
    public List<string> states = new() { "Start" };
    public float speed = 1f;
    public string? CurrentState { get; private set; }
    /// <summary>Seconds spent in the current state, scaled by <see cref="speed"/>.</summary>
    public float StateTime { get; private set; }
    public bool IsPlaying { get; private set; }

    public bool HasState(string name) => states.Contains(name);
    public void Play(string state) { CurrentState = state; StateTime = 0; IsPlaying = true; }
    public void StopPlayback() => IsPlaying = false;
}

/// <summary>Emits small billboard particles; the renderer draws them.</summary>
public sealed class ParticleSystem : Component
{
    public float emissionRate = 10f;
    public float lifetime = 3f;
    public float startSize = 0.05f;
    public float startSpeed = 0.2f;
    public Color startColor = Color.White;
    public bool playOnAwake = true;
    public bool IsPlaying { get; private set; }
    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
}

/// <summary>Exponential-squared distance fog of a scene.</summary>
public sealed class FogSettings
{
    public bool enabled;
    public Color color = new(0.7f, 0.75f, 0.8f, 1f);
    public float density = 0.02f;
}
