using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// Shows every label of the scene in the reader's language ("Reader.Language"): after each frame's updates, a label
/// whose text has changed, or every label when the language has, is put in the language through
/// <see cref="InterfaceText"/>. Code and scenes go on writing English; what is drawn is the reader's language.
/// </summary>
public sealed class InterfaceTranslator : Component
{
    /// <summary>The text each label held after it was last put in the language, by reference: a label set again is seen.</summary>
    readonly Dictionary<TextLabel, string> __shown = new(ReferenceEqualityComparer.Instance);
    InterfaceLanguage? __language;
    IReadOnlyList<TextLabel>? __labels;

    /// <summary>The language the labels are shown in.</summary>
    public InterfaceLanguage Language => __language ?? InterfaceLanguage.English;

    protected override void AfterFrame() => Translate();

    /// <summary>Puts every changed label in the stored language now.</summary>
    public void Translate()
    {
        var language = InterfaceText.LanguageOf(SettingKeys.Language.Read(Settings));
        bool all = language != __language;
        __language = language;
        if (Node.Scene is not { } scene) return;
        var labels = scene.Gather<TextLabel>();
        if (!ReferenceEquals(labels, __labels))
        {
            // Labels come and go (the book list is made again for each translation): forget those gone.
            var present = new HashSet<TextLabel>(labels, ReferenceEqualityComparer.Instance);
            foreach (var gone in __shown.Keys.Where(l => !present.Contains(l)).ToList()) __shown.Remove(gone);
            __labels = labels;
        }
        foreach (var label in labels)
        {
            if (label.IsDestroyed) continue;
            var text = label.text;
            if (!all && __shown.TryGetValue(label, out var seen) && ReferenceEquals(seen, text)) continue;
            var said = InterfaceText.In(language, text);
            if (!ReferenceEquals(said, text) && said != text) label.text = said;
            __shown[label] = label.text;
        }
    }
}
