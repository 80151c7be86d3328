using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>
/// The screen fade: starts the cameras' view-fade overlays and runs a midway action, or loads a level,
/// once the view is dark. It paints nothing itself and keeps no fade state; the overlays do.
/// </summary>
public sealed class DuZO_FadeScreen : Component
{
    /// <summary>The current runtime's controller: the one that most recently reached its first frame.</summary>
    public static DuZO_FadeScreen? instance
    {
        get => Services.CurrentOrNull?.Find<DuZO_FadeScreen>();
        set => (value?.Node?.Scene?.Services ?? Services.CurrentOrNull)?.Register(value);
    }

    [Authored] public CanvasGroup? __fadeGroup;
    public int __easeType = 5;
    /// <summary>Seconds from the start of a fade-out to the midway action or level load; fixed.</summary>
    public float fade_time { get; } = 1.0f;
    public bool __locked;
    [State] public float alpha_req = 1.0f;
    public float fade_ramp = 0.2f;
    public float activate_on_awake_delay;
    public List<ViewFade> screenfades = new();
    public Action? __midwayAction;
    public string __levelToLoad = "";

    protected override void BeforeFirstFrame()
    {
        instance = this;
        if (screenfades.Count == 0) screenfades.AddRange(Scenes.FindAll<ViewFade>(includeInactive: true));
    }

    public void FadeOut()
    {
        foreach (var f in screenfades)
            if (f is { IsDestroyed: false }) f.StartFadeOut();
        alpha_req = 1;
    }

    public void FadeIn()
    {
        foreach (var f in screenfades)
            if (f is { IsDestroyed: false }) f.StartFadeIn();
        alpha_req = 0;
    }

    /// <summary>Darkens the view and runs <paramref name="midway_action"/> once it is dark. A later request replaces the action.</summary>
    public void FadeInAndOut(Action? midway_action)
    {
        Log.Info("FadingInAndOut: Being");
        __midwayAction = midway_action;
        FadeOut();
        Log.Info("FadingInAndOut: Locked");
        if (midway_action != null) CallLater(nameof(doMidwayAction), fade_time);
        Log.Info("FadingInAndOut: Complete");
    }

    public void doMidwayAction()
    {
        Log.Info("doMidWayAction: " + Describe(__midwayAction));
        __midwayAction?.Invoke();
    }

    public void FadeOutAndLoadLevel(string level)
    {
        FadeOut();
        __levelToLoad = level;
        CallLater(nameof(LoadLevelLater), fade_time);
    }

    // A delayed call carries no argument; this stands for LoadLevel with an empty name.
    void LoadLevelLater() => LoadLevel("");

    public void LoadLevel(string level) => Scenes.Load(level == "" ? __levelToLoad : level);

    public void Lock() { }

    public void Unlock() => __locked = false;

    public void doFade(float val) { }

    static string Describe(Action? action) =>
        action == null ? "" : $"{action.Method.DeclaringType?.Name}.{action.Method.Name}";
}
