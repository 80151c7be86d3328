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
        DataFiles? files = null, int? compare = null)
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
        var printed = new StringWriter();
        try
        {
            if (translation is { } t) SettingKeys.Translation.Write(settings, t);
            panel = ReadingPanel.Show(runtime);
            int chosen = SettingKeys.Translation.Read(settings);
            var database = BibleAccessAPI.DatabaseNameFor(chosen);
            List<PassageReference> passages;
            using (var service = new DataService(database, runtime))
            {
                var shape = new DatabaseShape(service, BibleAccessAPI.TranslationNameFor(chosen));
                var names = BookNameTable.Of(database, runtime);
                passages = ReferenceParser.ForAssets(runtime.AssetDirectory).Read(passage, shape, names);
                foreach (var p in passages)
                {
                    panel.SetBibleText(p.ToSearchString(shape.VersesIn));
                    if (panel.Unavailable is { } unavailable)
                        return CannotRead(error, $"\"{passage}\": {unavailable.Message} ({unavailable.Details})", ExitCodes.Failed);
                    if (printed.GetStringBuilder().Length > 0) printed.WriteLine();
                    if (compare is { } c)
                    {
                        if (PrintCompared(runtime, panel, c, printed, error) is var code and not ExitCodes.Done) return code;
                        continue;
                    }
                    printed.WriteLine(panel.Title!.text);
                    printed.WriteLine();
                    printed.WriteLine(panel.Text!.text);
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
        finally
        {
            // The panel's scene lets go of what it opened (the reader's own database among them) before the run ends,
            // not whenever the collector comes by.
            runtime.CloseScene();
        }
        // Nothing is printed before every passage has been read: a failure leaves only its one line.
        output.Write(printed.ToString());
        return ExitCodes.Done;
    }

    /// <summary>Both titles on the first line, then each verse followed by the same verse of the second translation, indented.</summary>
    static int PrintCompared(World runtime, BibleAccessExample panel, int compare, TextWriter output, TextWriter error)
    {
        var search = panel.SearchString;
        var code = BibleAccessAPI.BookOf(search);
        var database = BibleAccessAPI.DatabaseNameFor(compare);
        var names = BookNameTable.Of(database, runtime);
        try
        {
            using var read = new DataService(BibleAccessAPI.DatabaseNameFor(SettingKeys.Translation.Read(runtime.Settings)), runtime);
            using var other = new DataService(database, runtime);
            var verses = PassageVerses.Of(read, search);
            bool lacks = other.GetChapters(code) == null;
            var theirs = lacks ? [] : PassageVerses.Matching(other, code, search, verses);
            output.WriteLine(panel.Title!.text + " · " + names.NameOf(code) + search[BookCodes.Length..]);
            output.WriteLine();
            if (lacks)
            {
                // Empty slots under every verse would say nothing more than this line does.
                output.WriteLine(Indent + names.NameOf(code) + " is not in the " + BibleAccessAPI.TranslationNameFor(compare) + ".");
                output.WriteLine();
                output.WriteLine(panel.Text!.text);
            }
            else output.Write(ComparedPassage.Interleave(verses, read.GetHeadings(verses), theirs, other.GetHeadings(theirs), Indent));
            return ExitCodes.Done;
        }
        catch (DatabaseUnavailableException e)
        {
            return CannotRead(error, $"\"{search}\": {e.Message} ({e.Details})", ExitCodes.Failed);
        }
    }

    const string Indent = "    ";

    /// <summary>One line on <paramref name="error"/>, however many lines the reason came with.</summary>
    static int CannotRead(TextWriter error, string reason, int code)
    {
        error.WriteLine("lectern: cannot read " + reason.ReplaceLineEndings(" "));
        return code;
    }
}
