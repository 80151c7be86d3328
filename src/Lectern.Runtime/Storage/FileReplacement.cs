namespace Lectern.Runtime;

/// <summary>
/// Puts a set of new files in place of old ones as one change. Each new file must already be complete beside
/// its target (same folder, so every move is a rename). The old files are kept aside until every new one is in
/// place; when a move fails, the ones already made are undone and the old files put back.
/// </summary>
public static class FileReplacement
{
    /// <summary>What an old file is called while it waits to be removed or put back.</summary>
    public static string AsidePath(string target) => target + ".old-" + Environment.ProcessId;

    /// <summary>Moves each <c>NewFile</c> over its <c>Target</c>, all of them or none.</summary>
    /// <exception cref="IOException">a move failed; every target holds what it held before.</exception>
    public static void ReplaceAll(IReadOnlyList<(string NewFile, string Target)> files)
    {
        var asideDone = new List<string>();
        var placed = new List<int>();
        try
        {
            foreach (var (_, target) in files)
                if (File.Exists(target))
                {
                    File.Move(target, AsidePath(target), overwrite: true);
                    asideDone.Add(target);
                }
            for (int i = 0; i < files.Count; i++)
            {
                File.Move(files[i].NewFile, files[i].Target);
                placed.Add(i);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Undo in reverse: the new files go back to their own names, the old ones to theirs.
            for (int k = placed.Count - 1; k >= 0; k--)
                TryMove(files[placed[k]].Target, files[placed[k]].NewFile);
            foreach (var target in asideDone) TryMove(AsidePath(target), target);
            throw e as IOException ?? new IOException(e.Message, e);
        }
        foreach (var target in asideDone)
        {
            try { File.Delete(AsidePath(target)); }
            catch (IOException) { /* the new set is in place; a leftover copy of the old does no harm */ }
        }
    }

    static void TryMove(string from, string to)
    {
        try { File.Move(from, to, overwrite: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
