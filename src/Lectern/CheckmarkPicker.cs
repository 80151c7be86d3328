using Lectern.Runtime;

namespace Lectern;

/// <summary>
/// A picker whose choices each have a check mark, one image per choice in choice order. It starts on the choice
/// stored in <paramref name="stored"/>; a click on a choice picks it. Either way only that choice's mark shows.
/// </summary>
public abstract class CheckmarkPicker(IntSetting stored) : Component
{
    public Image[] ToggleCheckmarks = [];

    /// <summary>The choice shown as picked.</summary>
    protected abstract ref int Picked { get; }

    /// <summary>Stores the choice; a picker whose choice another component keeps hands it on instead.</summary>
    protected virtual void Pick(int choice) => stored.Write(Settings, choice);

    protected override void BeforeFirstFrame()
    {
        Picked = stored.Read(Settings);
        MarkPicked();
    }

    public void ToggleTriggered(int toggle)
    {
        Log.Info("ToggleTriggered: " + toggle);
        Picked = toggle;
        Pick(toggle);
        MarkPicked();
    }

    protected void MarkPicked() => ChosenMark.Show(ToggleCheckmarks, Picked);
}
