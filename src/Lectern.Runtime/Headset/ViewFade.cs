namespace Lectern.Runtime;

/// <summary>
/// A view-fade overlay on a camera: a full-view quad of <see cref="fadeColor"/> drawn after the camera
/// while a fade runs. Enabling it starts a fade-in, so every scene opens from the fade colour; a fade-in waits at the
/// full colour while the scene still builds the roots it marks "later", so nothing is seen to appear.
/// </summary>
public sealed class ViewFade : Component
{
    /// <summary>The colour the view fades from and to.</summary>
    public Color fadeColor = new(0.01f, 0.01f, 0.01f, 1f);
    /// <summary>Seconds of scaled time a fade-in takes; 0 or less clears the view at the end of the frame.</summary>
    public float fadeInTime = 1f;
    /// <summary>Seconds of scaled time a fade-out takes; 0 or less covers the view at the end of the frame.</summary>
    public float fadeOutTime = 1f;

    readonly List<(bool fadeIn, float elapsed)> _fades = new();

    /// <summary>The overlay's current alpha (0 clear, 1 the full fade colour).</summary>
    public float Alpha { get; private set; }

    /// <summary>Whether the overlay draws this frame.</summary>
    public bool IsDrawing => _fades.Count > 0;

    /// <summary>Starts a fade-in, so the view opens from the fade colour.</summary>
    protected internal override void OnEnabled() => StartFadeIn();

    /// <summary>Covers the view with the fade colour now and clears it over <see cref="fadeInTime"/>.</summary>
    public void StartFadeIn() { _fades.Add((true, 0f)); Alpha = 1f; }

    /// <summary>Clears the overlay now and covers the view with the fade colour over <see cref="fadeOutTime"/>.</summary>
    public void StartFadeOut() { _fades.Add((false, 0f)); Alpha = 0f; }

    /// <summary>Moves the running fades on by the frame's time; when one ends, all stop and the overlay stops drawing.</summary>
    protected internal override void AfterFrame()
    {
        if (_fades.Count == 0) return;
        bool building = Node.Scene is { IsBuilt: false };
        bool finished = false;
        for (int i = 0; i < _fades.Count; i++)
        {
            var (fadeIn, elapsed) = _fades[i];
            if (fadeIn && building) { Alpha = 1f; continue; }
            elapsed += Clock.FrameTime;
            float time = fadeIn ? fadeInTime : fadeOutTime;
            float f = time <= 0 ? 1f : Math.Min(1f, elapsed / time);
            Alpha = fadeIn ? 1f - f : f;
            _fades[i] = (fadeIn, elapsed);
            if (elapsed >= time) finished = true;
        }
        if (finished) _fades.Clear();
    }
}
