using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Desktop;

/// <summary>`lectern read`: prints a passage, written as people write references, exactly as the reading panel shows it.</summary>
public static class ReadCommand
{
    /// <summary>
    /// Returns the exit code: 0 printed, 1 the passage is no reference or names what the translation lacks, 2 the
    /// translation or the panel could not be read. Several passages ("JOH 3:16; ROM 8:28") are printed in turn.
    /// </summary>
    /// <param name="files">The data directory's file operations; a test's failing ones, or the disk's.</param>
    public static int Run(string passage, int? translation, string? dataDir, string? assetDir, DateTime? date, TextWriter output, TextWriter error,
        DataFiles? files = null)
    {
        var options = new WorldOptions
        {
            AssetDirectory = assetDir ?? WorldOptions.DefaultAssetDirectory(),
            DataDirectory = dataDir ?? WorldOptions.DefaultDataDirectory(),
            Today = date,
            // Only reading: the settings file is left exactly as it is, and the translation asked for is this run's alone.
            ReadOnlySettings = true,
            Files = files ?? DataFiles.Disk,
        };
        using var runtime = new World(options);
        var settings = runtime.Settings;
        BibleAccessExample panel;
        var lines = new List<string>();
        try
        {
            if (translation is { } t) settings.SetInt(BibleAccessAPI.TranslationKey, t);
            panel = ReadingPanel.Show(runtime);
            int chosen = settings.GetInt(BibleAccessAPI.TranslationKey);
            var database = BibleAccessAPI.DatabaseNameFor(chosen);
            List<PassageReference> passages;
            using (var service = new DataService(database, runtime.DataDirectory, runtime.AssetDirectory))
            {
                var shape = new DatabaseShape(service, BibleAccessAPI.TranslationNameFor(chosen));
                var names = BookNameTable.ForDatabase(database, runtime.AssetDirectory);
                passages = ReferenceParser.ForAssets(runtime.AssetDirectory).Read(passage, shape, names);
                foreach (var p in passages)
                {
                    panel.SetBibleText(p.ToSearchString(shape.VersesIn));
                    if (panel.Unavailable is { } unavailable)
                        return CannotRead(error, $"\"{passage}\": {unavailable.Message} ({unavailable.Details})", ExitCodes.Failed);
                    if (lines.Count > 0) lines.Add("");
                    lines.Add(panel.Title!.text);
                    lines.Add("");
                    lines.Add(panel.Text!.text);
                }
            }
        }
        catch (ReferenceException e)
        {
            return CannotRead(error, $"\"{passage}\": {e.Message}", ExitCodes.BadInput);
        }
        catch (DatabaseUnavailableException e)
        {
            return CannotRead(error, $"\"{passage}\": {e.Message} ({e.Details})", ExitCodes.Failed);
        }
        catch (SceneFileException e)
        {
            // The message starts with the file's place in the asset directory.
            return CannotRead(error, $"\"{passage}\": {options.AssetDirectory}/{e.Message}", ExitCodes.Failed);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return CannotRead(error, $"\"{passage}\": {e.Message}", ExitCodes.Failed);
        }
        foreach (var line in lines) output.WriteLine(line);
        return ExitCodes.Done;
    }

    /// <summary>One line on <paramref name="error"/>, however many lines the reason came with.</summary>
    static int CannotRead(TextWriter error, string reason, int code)
    {
        error.WriteLine("lectern: cannot read " + reason.ReplaceLineEndings(" "));
        return code;
    }
}
