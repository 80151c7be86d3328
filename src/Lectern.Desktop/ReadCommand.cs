using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Desktop;

/// <summary>`lectern read`: prints a passage exactly as the reading panel receives it.</summary>
public static class ReadCommand
{
    /// <summary>Returns the exit code: 0 printed, 2 the passage could not be read.</summary>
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
        try
        {
            if (translation is { } t) SettingKeys.Translation.Write(settings, t);
            panel = ReadingPanel.Show(runtime);
            panel.SetBibleText(passage);
        }
        catch (FormatException e)
        {
            // The message already names the passage.
            return CannotRead(error, e.Message);
        }
        catch (SceneFileException e)
        {
            // The message starts with the file's place in the asset directory.
            return CannotRead(error, $"\"{passage}\": {options.AssetDirectory}/{e.Message}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return CannotRead(error, $"\"{passage}\": {e.Message}");
        }
        if (panel.Unavailable is { } unavailable)
            return CannotRead(error, $"\"{passage}\": {unavailable.Message} ({unavailable.Details})");
        if (panel.BookMissing)
            return CannotRead(error, $"\"{passage}\": {panel.Node.Get<BibleAccessAPI>()!.NotInTranslation(passage)}");
        if (panel.Text!.text.Length == 0)
            return CannotRead(error, $"\"{passage}\": no verses in {BibleAccessAPI.DatabaseNameFor(SettingKeys.Translation.Read(settings))}");
        if (compare is { } c) return PrintCompared(runtime, panel, c, output, error);
        output.WriteLine(panel.Title!.text);
        output.WriteLine();
        output.WriteLine(panel.Text.text);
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
            return CannotRead(error, $"\"{search}\": {e.Message} ({e.Details})");
        }
    }

    const string Indent = "    ";

    /// <summary>One line on <paramref name="error"/>, however many lines the reason came with.</summary>
    static int CannotRead(TextWriter error, string reason)
    {
        error.WriteLine("lectern: cannot read " + reason.ReplaceLineEndings(" "));
        return ExitCodes.Failed;
    }
}
