using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>`lectern read`: prints a passage exactly as the reading panel receives it.</summary>
public static class ReadCommand
{
    /// <summary>Returns the exit code: 0 printed, 2 the passage could not be read.</summary>
    public static int Run(string passage, int? translation, string? dataDir, string? assetDir, DateTime? date, TextWriter output, TextWriter error)
    {
        var options = new RuntimeOptions
        {
            AssetDirectory = assetDir ?? RuntimeOptions.DefaultAssetDirectory(),
            DataDirectory = dataDir ?? RuntimeOptions.DefaultDataDirectory(),
        };
        var oldToday = Clock.TodayOverride;
        using var runtime = new Runtime.Runtime(options);
        var settings = runtime.Settings;
        bool hadSettingsFile = settings.Path != null && File.Exists(settings.Path);
        bool hadTranslation = settings.HasKey(BibleAccessAPI.TranslationKey);
        int oldTranslation = settings.GetInt(BibleAccessAPI.TranslationKey);
        try
        {
            if (date is { } d) Clock.TodayOverride = d;
            if (translation is { } t) settings.SetInt(BibleAccessAPI.TranslationKey, t);
            var scene = new Scene("Read");
            runtime.Show(scene);
            var panel = ReadingPanel.Build(scene);
            try { panel.SetBibleText(passage); }
            catch (FormatException e)
            {
                // The message already names the passage.
                return CannotRead(error, e.Message);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return CannotRead(error, $"\"{passage}\": {e.Message}");
            }
            if (panel.Text!.text.Length == 0)
                return CannotRead(error, $"\"{passage}\": no verses in {BibleAccessAPI.DatabaseNameFor(settings.GetInt(BibleAccessAPI.TranslationKey))}");
            output.WriteLine(panel.Title!.text);
            output.WriteLine();
            output.WriteLine(panel.Text.text);
            return 0;
        }
        finally
        {
            if (translation != null)
            {
                if (hadTranslation) settings.SetInt(BibleAccessAPI.TranslationKey, oldTranslation);
                else settings.DeleteKey(BibleAccessAPI.TranslationKey);
                // The value was only for this run: leave no settings file where there was none.
                if (!hadSettingsFile && settings.All.Count == 0 && settings.Path != null) File.Delete(settings.Path);
            }
            Clock.TodayOverride = oldToday;
        }
    }

    /// <summary>One line on <paramref name="error"/>, however many lines the reason came with.</summary>
    static int CannotRead(TextWriter error, string reason)
    {
        error.WriteLine("lectern: cannot read " + reason.ReplaceLineEndings(" "));
        return 2;
    }
}
