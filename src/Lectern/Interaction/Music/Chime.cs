using System.Collections.Concurrent;
using System.Globalization;
using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// A small bell: <see cref="Ring"/> sounds a note on its node's audio source. The tone is Lectern's own, made from
/// numbers (a few bell partials that die away), so it carries no one else's licence.
/// </summary>
[Requires(typeof(AudioSource))]
public sealed class Chime : Component
{
    /// <summary>The note rung when no note is named.</summary>
    public string note = "E5";
    /// <summary>Loudness in 0..1.</summary>
    public float volume = 0.6f;

    protected override void OnCreated()
    {
        var source = Get<AudioSource>()!;
        source.loop = false;
        source.playOnAwake = false;
    }

    /// <summary>Rings the note named by <paramref name="payload"/> ("E5", "A4", "F#5"), or <see cref="note"/> when it is empty.</summary>
    public void Ring(string payload)
    {
        var name = string.IsNullOrWhiteSpace(payload) ? note : payload.Trim();
        if (!ChimeTone.TryMidi(name, out var midi))
        {
            Log.Error($"Chime {Node.Name}: '{name}' is not a note; write a letter, an optional # or b, and an octave, such as E5 or F#4", Node);
            return;
        }
        var source = Get<AudioSource>()!;
        source.clip = ChimeTone.Clip(midi);
        source.volume = volume;
        source.Play();
    }

    public void Ring() => Ring("");
}

/// <summary>The chime's tone: partials at a bell's ratios, each fading at its own rate, rendered once per note.</summary>
public static class ChimeTone
{
    public const int SampleRate = 22050;
    const double Seconds = 3.0;
    static readonly (double ratio, double amplitude, double decay)[] Partials =
    {
        (1.0, 1.0, 1.1), (2.0, 0.45, 1.8), (2.76, 0.35, 2.6), (5.4, 0.12, 4.0), (8.93, 0.05, 6.0),
    };
    static readonly ConcurrentDictionary<int, AudioClip> Clips = new();

    public static AudioClip Clip(int midi) => Clips.GetOrAdd(midi, m => new AudioClip("Chime " + m, Render(m), SampleRate));

    public static float[] Render(int midi)
    {
        double f0 = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        int n = (int)(Seconds * SampleRate);
        var samples = new float[n];
        const double attack = 0.004;
        double total = Partials.Sum(p => p.amplitude);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double s = 0;
            foreach (var (ratio, amplitude, decay) in Partials)
                s += amplitude * Math.Exp(-decay * t) * Math.Sin(2 * Math.PI * f0 * ratio * t);
            double env = t < attack ? t / attack : 1;
            samples[i] = (float)(0.5 * env * s / total);
        }
        return samples;
    }

    static readonly Dictionary<char, int> Steps = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>The MIDI number of a note name such as "E5", "F#4" or "Bb3" (C4 is 60).</summary>
    public static bool TryMidi(string name, out int midi)
    {
        midi = 0;
        if (name.Length < 2 || !Steps.TryGetValue(char.ToUpperInvariant(name[0]), out var step)) return false;
        int at = 1, accidental = 0;
        if (name[at] is '#' or 'b') { accidental = name[at] == '#' ? 1 : -1; at++; }
        if (!int.TryParse(name[at..], NumberStyles.None, CultureInfo.InvariantCulture, out var octave) || octave > 8) return false;
        midi = 12 * (octave + 1) + step + accidental;
        return true;
    }
}
