using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Moves its node along authored waypoints (world positions) over <see cref="duration"/> seconds of game time, at a
/// speed even along the path's length (shaped by <see cref="ease"/>), then raises <see cref="onComplete"/>. Playing
/// puts the node on the first waypoint; it advances every frame. With <see cref="orientToPath"/> the node faces its
/// direction of travel.
/// </summary>
public sealed class PathTween : Component
{
    /// <summary>The world positions the path runs through, in order.</summary>
    public List<Vector3> waypoints = new();
    /// <summary>Seconds of game time from the first waypoint to the last; 0 or less jumps to the end.</summary>
    public float duration = 5f;
    /// <summary>Plays before the component's first frame.</summary>
    public bool playOnStart;
    /// <summary>Turns the node to face its direction of travel.</summary>
    public bool orientToPath;
    /// <summary>How progress along the path is eased over the duration.</summary>
    public Ease ease = Ease.Linear;
    /// <summary>Raised once the node reaches the last waypoint.</summary>
    public ClickEvent onComplete = new();

    double _elapsed;
    bool _started;

    /// <summary>Whether the node is moving along the path.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds played of <see cref="duration"/>.</summary>
    public float Elapsed => (float)_elapsed;
    /// <summary>Whether the path has been played to its end; playing again starts over.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Starts the path, or continues it when it was stopped part way; asking again while playing changes nothing.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        if (!_started || IsComplete)
        {
            _started = true;
            IsComplete = false;
            _elapsed = 0;
            Place(0);
        }
        IsPlaying = true;
    }

    /// <summary>Pauses where the node is; <see cref="Play"/> continues from there.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>The path's length in world units.</summary>
    public float Length
    {
        get
        {
            float len = 0;
            for (int i = 1; i < waypoints.Count; i++) len += Vector3.Distance(waypoints[i - 1], waypoints[i]);
            return len;
        }
    }

    /// <summary>The point <paramref name="fraction"/> (0..1) of the way along the path's length, and the direction of travel there.</summary>
    public (Vector3 point, Vector3 direction) PointAt(float fraction)
    {
        if (waypoints.Count == 0) return (Transform.Position, Vector3.Zero);
        if (waypoints.Count == 1) return (waypoints[0], Vector3.Zero);
        float target = Math.Clamp(fraction, 0f, 1f) * Length;
        Vector3 dir = Vector3.Zero;
        for (int i = 1; i < waypoints.Count; i++)
        {
            var a = waypoints[i - 1]; var b = waypoints[i];
            float seg = Vector3.Distance(a, b);
            if (seg <= 0) continue;
            dir = (b - a) / seg;
            if (target <= seg) return (a + dir * target, dir);
            target -= seg;
        }
        return (waypoints[^1], dir);
    }

    /// <summary>Plays when <see cref="playOnStart"/> is set.</summary>
    protected internal override void BeforeFirstFrame()
    {
        if (playOnStart) Play();
    }

    /// <summary>Moves the node on by the scaled frame time and completes at the end.</summary>
    protected internal override void EveryFrame()
    {
        if (!IsPlaying) return;
        _elapsed += Clock.FrameTime;
        bool last = duration <= 0 || _elapsed >= duration - 1e-6;
        if (last) _elapsed = Math.Max(0, duration);
        Place(last ? 1 : (float)(_elapsed / duration));
        if (!last) return;
        IsPlaying = false;
        IsComplete = true;
        onComplete.Invoke(Node);
    }

    void Place(float t)
    {
        var (p, dir) = PointAt(Tweens.Evaluate(ease, t));
        Transform.Position = p;
        if (orientToPath && dir.LengthSquared() > 1e-12f) Transform.WorldRotation = Rotation.LookRotation(dir);
    }
}
