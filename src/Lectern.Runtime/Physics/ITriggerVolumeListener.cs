namespace Lectern.Runtime;

/// <summary>
/// A component told when a collider enters or leaves a trigger volume. Both nodes of the pair hear it: the volume's
/// and the other collider's, each with the same two arguments, so a listener can tell which one is its own.
/// </summary>
public interface ITriggerVolumeListener
{
    /// <summary><paramref name="other"/> has come into <paramref name="volume"/> in this physics step.</summary>
    void VolumeEntered(Collider volume, Collider other);

    /// <summary><paramref name="other"/> has left <paramref name="volume"/> (or one of the two was switched off or removed).</summary>
    void VolumeExited(Collider volume, Collider other);
}
