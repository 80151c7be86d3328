using Lectern.Runtime;

namespace Lectern;

/// <summary>
/// A picker whose choices each have a check mark, one image per choice in choice order. It starts on the choice
/// stored under <paramref name="storedKey"/>; a click on a choice picks it. Either way only that choice's mark shows.
/// </summary>
public abstract class CheckmarkPicker(string storedKey) : Component
{
    public Image[] ToggleCheckmarks = [];

    /// <summary>The choice shown as picked.</summary>
    protected abstract ref int Picked { get; }

    /// <summary>Stores the choice; a picker whose choice another component keeps hands it on instead.</summary>
    protected virtual void Pick(int choice) => Settings.SetInt(storedKey, choice);

    protected override void BeforeFirstFrame()
    {
        Picked = Settings.GetInt(storedKey, 0);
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
