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
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error.WriteLine($"{passage}: {e.Message}");
                return 2;
            }
            if (panel.Text!.text.Length == 0)
            {
                error.WriteLine($"{passage}: no verses found in {BibleAccessAPI.DatabaseNameFor(settings.GetInt(BibleAccessAPI.TranslationKey))}");
                return 2;
            }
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
            }
            Clock.TodayOverride = oldToday;
        }
    }
}
