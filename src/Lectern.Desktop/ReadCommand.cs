using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Desktop;

/// <summary>`lectern read`: prints a passage exactly as the reading panel receives it.</summary>
public static class ReadCommand
{
    /// <summary>Returns the exit code: 0 printed, 2 the passage could not be read.</summary>
    public static int Run(string passage, int? translation, string? dataDir, string? assetDir, DateTime? date, TextWriter output, TextWriter error)
    {
        var options = new WorldOptions
        {
            AssetDirectory = assetDir ?? WorldOptions.DefaultAssetDirectory(),
            DataDirectory = dataDir ?? WorldOptions.DefaultDataDirectory(),
            Today = date,
        };
        using var runtime = new World(options);
        var settings = runtime.Settings;
        bool hadSettingsFile = settings.Path != null && File.Exists(settings.Path);
        bool hadTranslation = settings.HasKey(BibleAccessAPI.TranslationKey);
        int oldTranslation = settings.GetInt(BibleAccessAPI.TranslationKey);
        bool stored = false;
        try
        {
            BibleAccessExample panel;
            try
            {
                if (translation is { } t)
                {
                    stored = true;
                    settings.SetInt(BibleAccessAPI.TranslationKey, t);
                }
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
            if (panel.BookMissing)
                return CannotRead(error, $"\"{passage}\": {panel.Node.Get<BibleAccessAPI>()!.NotInTranslation(passage)}");
            if (panel.Text!.text.Length == 0)
                return CannotRead(error, $"\"{passage}\": no verses in {BibleAccessAPI.DatabaseNameFor(settings.GetInt(BibleAccessAPI.TranslationKey))}");
            output.WriteLine(panel.Title!.text);
            output.WriteLine();
            output.WriteLine(panel.Text.text);
            return ExitCodes.Done;
        }
        finally
        {
            if (stored) Restore(settings, hadSettingsFile, hadTranslation, oldTranslation);
        }
    }

    /// <summary>Puts the stored translation back: the value given on the command line was for this run only.</summary>
    static void Restore(StoredSettings settings, bool hadSettingsFile, bool hadTranslation, int oldTranslation)
    {
        try
        {
            if (hadTranslation) settings.SetInt(BibleAccessAPI.TranslationKey, oldTranslation);
            else settings.DeleteKey(BibleAccessAPI.TranslationKey);
            // Leave no settings file where there was none.
            if (!hadSettingsFile && settings.All.Count == 0 && settings.Path != null) File.Delete(settings.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The data directory cannot be written, so the value was most likely never stored either.
        }
    }

    /// <summary>One line on <paramref name="error"/>, however many lines the reason came with.</summary>
    static int CannotRead(TextWriter error, string reason)
    {
        error.WriteLine("lectern: cannot read " + reason.ReplaceLineEndings(" "));
        return ExitCodes.Failed;
    }
}
