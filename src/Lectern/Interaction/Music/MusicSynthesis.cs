using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// Lectern's own background music, made from numbers alone so it carries no one else's licence: slow
/// chord pads of soft sine partials, each chord cross-fading into the next, the last into the first, so a
/// piece loops without a seam. The same piece always renders to the same samples.
/// </summary>
public static class MusicSynthesis
{
    public const int SampleRate = 16000;

    /// <summary>How far apart, as a share of the note, the two partials of a detuned pair sit.</summary>
    const double Detune = 0.0015;

    /// <summary>Starting phases step by the golden angle (radians), so no two partials start together.</summary>
    const double GoldenAngle = 2.399963;

    /// <summary>The rotating partials drift in length; every 8,192 samples they are put back to unit length.</summary>
    const int RenormaliseMask = 8191;

    /// <summary>One piece: a loop of chords (MIDI note numbers), each held <see cref="ChordSeconds"/>.</summary>
    public sealed record Piece(string Name, double ChordSeconds, int[][] Chords, double Brightness, double Tremolo)
    {
        public double Seconds => ChordSeconds * Chords.Length;
    }

    public static readonly IReadOnlyList<Piece> Pieces =
    [
        new("Still Waters", 16,
            [[50, 57, 64, 66], [47, 54, 57, 62], [43, 50, 59, 66], [45, 52, 59, 64]], 0.18, 0.12),
        new("Morning Light", 17,
            [[41, 48, 57, 64], [50, 57, 60, 64], [46, 53, 57, 62], [48, 55, 60, 65]], 0.24, 0.10),
        new("Evening Psalm", 18,
            [[45, 52, 59, 60], [41, 48, 57, 64], [48, 55, 62, 64], [43, 50, 59, 64]], 0.14, 0.14),
    ];

    /// <summary>Seconds over which one chord hands over to the next.</summary>
    const double CrossFade = 3.0;
    const float Peak = 0.5f;

    static readonly Task<AudioClip>?[] Renders = new Task<AudioClip>?[Pieces.Count];

    /// <summary>
    /// The clip of piece <paramref name="index"/>, rendered once per process off the main thread: rendering takes
    /// a good part of a second, and the reader's first frame must not wait for music that only fades in.
    /// </summary>
    public static Task<AudioClip> ClipAsync(int index)
    {
        lock (Renders)
            return Renders[index] ??= Task.Run(() => new AudioClip(Pieces[index].Name, Render(Pieces[index]), SampleRate));
    }

    /// <summary>The clip of piece <paramref name="index"/>, waiting for its rendering if need be.</summary>
    public static AudioClip Clip(int index) => ClipAsync(index).GetAwaiter().GetResult();

    static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Renders a piece to mono samples, peak-normalised.</summary>
    public static float[] Render(Piece piece)
    {
        int total = (int)Math.Round(piece.Seconds * SampleRate);
        int chordLen = (int)Math.Round(piece.ChordSeconds * SampleRate);
        int fade = (int)Math.Round(CrossFade * SampleRate);
        var mix = new double[total];

        for (int c = 0; c < piece.Chords.Length; c++)
        {
            var notes = piece.Chords[c];
            // Partials per note: a slightly detuned pair for warmth, then the 2nd and 3rd harmonics, quieter.
            var freq = new List<double>();
            var ampList = new List<double>();
            foreach (var m in notes)
            {
                double f = Frequency(m);
                // Lower notes a little louder, so the pad sits low and calm.
                double w = 1.0 / (1 + (m - 40) / 36.0);
                freq.Add(f * (1 - Detune)); ampList.Add(0.5 * w);
                freq.Add(f * (1 + Detune)); ampList.Add(0.5 * w);
                freq.Add(f * 2); ampList.Add(piece.Brightness * w);
                freq.Add(f * 3); ampList.Add(piece.Brightness * 0.35 * w);
            }
            int k = freq.Count;
            var amp = ampList.ToArray();
            var re = new double[k]; var im = new double[k]; var cr = new double[k]; var sr = new double[k];
            for (int j = 0; j < k; j++)
            {
                double step = 2 * Math.PI * freq[j] / SampleRate;
                cr[j] = Math.Cos(step); sr[j] = Math.Sin(step);
                // Fixed starting phases spread the partials so they do not all peak together.
                double phase = j * GoldenAngle;
                re[j] = Math.Cos(phase); im[j] = Math.Sin(phase);
            }
            // A slow swell, different for each chord.
            double tremStep = 2 * Math.PI * (0.05 + 0.02 * c) / SampleRate;
            double tc = Math.Cos(tremStep), ts = Math.Sin(tremStep), tre = Math.Cos(c), tim = Math.Sin(c);

            int start = c * chordLen - fade;
            int span = chordLen + 2 * fade;
            for (int n = 0; n < span; n++)
            {
                double env = n < 2 * fade ? 0.5 - 0.5 * Math.Cos(Math.PI * n / (2 * fade))
                    : n >= chordLen ? 0.5 + 0.5 * Math.Cos(Math.PI * (n - chordLen) / (2 * fade))
                    : 1.0;
                double s = 0;
                for (int j = 0; j < re.Length; j++)
                {
                    double r = re[j] * cr[j] - im[j] * sr[j];
                    double i = im[j] * cr[j] + re[j] * sr[j];
                    re[j] = r; im[j] = i;
                    s += amp[j] * i;
                }
                if ((n & RenormaliseMask) == RenormaliseMask)
                {
                    double tn = 1 / Math.Sqrt(tre * tre + tim * tim); tre *= tn; tim *= tn;
                    for (int j = 0; j < k; j++) { double norm = 1 / Math.Sqrt(re[j] * re[j] + im[j] * im[j]); re[j] *= norm; im[j] *= norm; }
                }
                double tr = tre * tc - tim * ts;
                tim = tim * tc + tre * ts; tre = tr;
                double trem = 1 + piece.Tremolo * tim;
                int at = start + n;
                if (at < 0) at += total; else if (at >= total) at -= total;
                mix[at] += s * env * trem;
            }
        }

        double peak = 0;
        foreach (var v in mix) peak = Math.Max(peak, Math.Abs(v));
        var samples = new float[total];
        double gain = peak == 0 ? 0 : Peak / peak;
        for (int n = 0; n < total; n++) samples[n] = (float)(mix[n] * gain);
        return samples;
    }
}
