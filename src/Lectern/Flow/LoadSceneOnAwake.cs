using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>The start-up scene's loader: hands over to the reading scene (build index 1) after a second.</summary>
public sealed class LoadSceneOnAwake : Component
{
    /// <summary>Seconds the start-up scene shows before the hand-over.</summary>
    const float HandOverDelay = 1.0f;

    protected override void BeforeFirstFrame() => CallLater(nameof(LoadSecondLevel), HandOverDelay);

    public void LoadSecondLevel() => Scenes.Load(1);
}
