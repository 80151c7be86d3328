using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>The start-up scene's loader: hands over to the reading scene (build index 1) after a second.</summary>
public sealed class LoadSceneOnAwake : Component
{
    protected override void BeforeFirstFrame() => CallLater(nameof(LoadSecondLevel), 1.0f);

    public void LoadSecondLevel() => Scenes.Load(1);
}
