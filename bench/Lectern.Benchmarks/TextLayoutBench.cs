/*
 * Times a plain sum of glyph advances as the baseline, then wraps the same text through
 * LayoutUncached and through Layout. Setup builds the text and font objects once, and the
 * benchmarks only read them, so the three timings compare work on identical input.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Lectern.Runtime;
using Lectern.Tools;

namespace Lectern.Benchmarks;

/// <summary>Wrapping a chapter-sized text into a panel-wide label, against just summing its glyph advances.</summary>
[MemoryDiagnoser]
public class TextLayoutBench
{
    const int Size = 48;
    const float Width = 1500;
    FontMetrics _metrics = null!;
    FontAsset _font = null!;
    string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        var path = Path.Combine(RepositoryRoot.Assets(), "fonts", "CrimsonText-Roman.ttf");
        _font = new FontAsset("CrimsonText-Roman", path);
        _metrics = FontMetrics.Of(_font);
        var sb = new StringBuilder();
        string[] verses =
        [
            "In the beginning, God created the heavens and the earth.",
            "The earth was formless and empty. Darkness was on the surface of the deep and God's Spirit was hovering over the surface of the waters.",
            "God said, \"Let there be light,\" and there was light.",
            "God saw the light, and saw that it was good. God divided the light from the darkness.",
        ];
        // Repeats the four verses under rising numbers, with a line break after every seventh (7,
        // 14, 21), so the layout meets both forced breaks and wrapped lines.
        for (int i = 0; sb.Length < 20_000; i++)
        {
            sb.Append(i + 1).Append(' ').Append(verses[i % verses.Length]);
            sb.Append(i % 7 == 6 ? "\n" : " ");
        }
        // The loop overshoots, so the cut fixes the length at exactly 20,000 characters, even
        // mid-verse.
        _text = sb.ToString(0, 20_000);
        // Whatever Advances does only on its first call for this size stays out of the timings.
        _metrics.Advances(Size);
    }

    [Benchmark(Baseline = true)]
    public int SumAdvances()
    {
        var adv = _metrics.Advances(Size);
        int w = 0;
        foreach (char c in _text) w += adv[c];
        return w;
    }

    [Benchmark]
    public int FreshLayout() => TextLayout.LayoutUncached(_metrics, Size, _text, Width).Lines.Count;

    [Benchmark]
    public int CachedLayout() => TextLayout.Layout(_font, Size, _text, Width).Lines.Count;
}
