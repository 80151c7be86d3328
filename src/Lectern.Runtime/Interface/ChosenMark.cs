namespace Lectern.Runtime;

/// <summary>Marks the chosen one of a row of entries (check marks beside choices, the mark under the open tab) and unmarks the rest.</summary>
public static class ChosenMark
{
    /// <summary>Shows the image at <paramref name="chosen"/> and hides the others.</summary>
    public static void Show(IReadOnlyList<Image> marks, int chosen) => Mark(marks, chosen, static (image, on) => image.Enabled = on);

    /// <summary>
    /// Unmarks every entry, then marks the one at <paramref name="chosen"/>. An index without an entry (a stored
    /// choice that this row does not offer) marks none; entries removed with their nodes are left alone.
    /// </summary>
    public static void Mark<T>(IReadOnlyList<T> entries, int chosen, Action<T, bool> mark) where T : Component
    {
        foreach (var entry in entries)
            if (entry is { IsDestroyed: false }) mark(entry, false);
        if (chosen >= 0 && chosen < entries.Count && entries[chosen] is { IsDestroyed: false } marked) mark(marked, true);
    }
}
