namespace Lectern.Interaction;

/// <summary>Hides or shows the reader's interface: what the controller's left action toggles (the settings menu).</summary>
public interface IHidesInterface
{
    void ToggleHideUI();
}
