using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>Hides the music drop-down ("Dropdown_Music") when created.</summary>
public sealed class OculusRiftSpecific : Component
{
    public const string MusicDropdown = "Dropdown_Music";

    protected override void OnCreated() => Scenes.Find(MusicDropdown)?.SetActive(false);
}
