using System.CommandLine;
using System.Text;
using Lectern.Interaction;

namespace Lectern.Tools;

/// <summary>
/// `lectern-tools render-music --out DIR`: renders Lectern's music and birdsong once, into DIR/audio/music as
/// 16-bit WAV files, so that the program reads them instead of computing them at every start. The build runs it.
/// </summary>
public static class RenderMusicCommand
{
    public static Command Create(ToolContext context)
    {
        var outDir = new Option<string>("--out") { HelpName = "DIR", Required = true, Description = "The asset directory to write audio/music/NAME.wav into" };
        var command = new Command("render-music", "Renders the music pieces and the birdsong into WAV files") { outDir };
        command.SetAction(r => Run(r.GetValue(outDir)!, context.Output, context.Error));
        return command;
    }

    public static int Run(string assetDir, TextWriter output, TextWriter error)
    {
        try
        {
            var folder = Path.Combine(assetDir, "audio", "music");
            Directory.CreateDirectory(folder);
            var tracks = SoundTracks.All().ToList();
            // Each track takes a good part of a second; they are independent.
            Parallel.ForEach(tracks, t => Write(Path.Combine(folder, t.Name + ".wav"), t.Render(), t.SampleRate));
            foreach (var t in tracks) output.WriteLine($"  {t.Name}: written to {Path.Combine(folder, t.Name + ".wav")}");
            return ExitCodes.Done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("render-music: " + e.Message);
            return ExitCodes.Failed;
        }
    }

    /// <summary>Writes mono samples in -1..1 as a 16-bit PCM WAV file, by way of a temporary file so that no half-written track is left.</summary>
    public static void Write(string path, float[] samples, int sampleRate)
    {
        const short Channels = 1, Bits = 16;
        int dataBytes = samples.Length * Bits / 8;
        var tmp = path + ".tmp";
        using (var w = new BinaryWriter(File.Create(tmp), Encoding.ASCII))
        {
            w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write(Channels); w.Write(sampleRate);
            w.Write(sampleRate * Channels * Bits / 8); w.Write((short)(Channels * Bits / 8)); w.Write(Bits);
            w.Write("data"u8); w.Write(dataBytes);
            foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
        File.Move(tmp, path, overwrite: true);
    }
}
