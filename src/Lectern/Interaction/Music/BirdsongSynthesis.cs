using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// Birdsong made from numbers alone, like the music: a loop in which a few birds call now and then, each with its
/// own phrase of short whistled chirps (a pitch that glides while it swells and fades), far apart and quiet, so
/// the garden sounds alive without ever drawing the reader from the text. The same seed always sings the same.
/// </summary>
public static class BirdsongSynthesis
{
    public const int SampleRate = 22050;
    public const float LoopSeconds = 30f;
    const float Peak = 0.3f;

    /// <summary>One bird's call: its chirps' pitch range in hertz, their length and how many make a phrase.</summary>
    sealed record Voice(double LowHz, double HighHz, double ChirpSeconds, int MinChirps, int MaxChirps, double Gap);

    static readonly Voice[] Voices =
    {
        new(2600, 4200, 0.09, 3, 6, 0.05),   // a quick twitter
        new(1800, 2600, 0.22, 2, 3, 0.12),   // a slow two-note whistle
        new(3400, 5200, 0.05, 5, 9, 0.03),   // a high trill
    };

    /// <summary>Renders the loop to mono samples, peak-normalised; the loop's ends meet in silence.</summary>
    public static float[] Render(int seed = 1)
    {
        var random = new Random(seed);
        int total = (int)(LoopSeconds * SampleRate);
        var mix = new double[total];
        // Calls are scattered through the loop, never in its last second, so the loop joins in quiet.
        double t = 0.8;
        while (t < LoopSeconds - 3)
        {
            var voice = Voices[random.Next(Voices.Length)];
            double loudness = 0.5 + 0.5 * random.NextDouble();
            int chirps = random.Next(voice.MinChirps, voice.MaxChirps + 1);
            double start = t;
            for (int c = 0; c < chirps; c++)
            {
                double from = voice.LowHz + (voice.HighHz - voice.LowHz) * random.NextDouble();
                double to = voice.LowHz + (voice.HighHz - voice.LowHz) * random.NextDouble();
                Chirp(mix, start, voice.ChirpSeconds, from, to, loudness);
                start += voice.ChirpSeconds + voice.Gap * (0.7 + 0.6 * random.NextDouble());
            }
            t = start + 1.2 + 3.5 * random.NextDouble();
        }
        double peak = mix.Max(Math.Abs);
        double gain = peak == 0 ? 0 : Peak / peak;
        var samples = new float[total];
        for (int i = 0; i < total; i++) samples[i] = (float)(mix[i] * gain);
        return samples;
    }

    /// <summary>A whistle gliding from one pitch to another under a smooth swell, with a faint overtone.</summary>
    static void Chirp(double[] mix, double at, double seconds, double fromHz, double toHz, double loudness)
    {
        int start = (int)(at * SampleRate), length = (int)(seconds * SampleRate);
        double phase = 0;
        for (int n = 0; n < length && start + n < mix.Length; n++)
        {
            double x = n / (double)length;
            double f = fromHz + (toHz - fromHz) * x;
            phase += 2 * Math.PI * f / SampleRate;
            double swell = Math.Sin(Math.PI * x);
            mix[start + n] += loudness * swell * swell * (Math.Sin(phase) + 0.15 * Math.Sin(2 * phase));
        }
    }
}
