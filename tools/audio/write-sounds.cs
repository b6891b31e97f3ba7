// Writes every sound of the game as a 16-bit mono WAV, for a person to listen to, and prints
// each one's length, peak, loudness and envelope in 20 ms steps (so a change can be checked
// without ears too):
//   dotnet run tools/audio/write-sounds.cs -- OUT_DIR
#:project ../../src/Dashvale.Game/Dashvale.Game.csproj
using Dashvale.Engine.Audio;
using Dashvale.Game.Scene;

string dir = args.Length > 0 ? args[0] : "sounds";
Directory.CreateDirectory(dir);
var clips = new List<AudioClip>();
clips.AddRange(SoundBank.effects);
clips.AddRange(SoundBank.cues);
clips.AddRange([SoundBank.click, SoundBank.musicalPop, SoundBank.beep, SoundBank.music]);
foreach (var clip in clips)
{
    var s = clip.samples;
    string path = Path.Combine(dir, clip.name + ".wav");
    using (var w = new BinaryWriter(File.Create(path)))
    {
        w.Write("RIFF"u8);
        w.Write(36 + (s.Length * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.sampleRate);
        w.Write(clip.sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(s.Length * 2);
        foreach (float v in s)
        {
            w.Write((short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f));
        }
    }

    float peak = 0f;
    double sum = 0;
    int peakAt = 0;
    for (int i = 0; i < s.Length; i++)
    {
        sum += s[i] * (double)s[i];
        if (MathF.Abs(s[i]) > peak)
        {
            (peak, peakAt) = (MathF.Abs(s[i]), i);
        }
    }

    double rms = Math.Sqrt(sum / Math.Max(1, s.Length));
    Console.WriteLine($"{clip.name,-18} {clip.length,6:0.000} s  peak {peak:0.00} at {peakAt / (float)clip.sampleRate:0.000} s  rms {rms:0.000}  ends {s[^1]:0.0000}");
    if (clip == SoundBank.music)
    {
        continue;
    }

    // The envelope: the peak of each 20 ms, as a bar of up to 40 marks.
    int step = clip.sampleRate / 50;
    for (int a = 0; a < s.Length; a += step)
    {
        float m = 0f;
        for (int i = a; i < Math.Min(s.Length, a + step); i++)
        {
            m = MathF.Max(m, MathF.Abs(s[i]));
        }

        Console.WriteLine($"    {a / (float)clip.sampleRate:0.00} {new string('#', (int)MathF.Round(m * 40f))}");
    }
}

Console.WriteLine("wrote " + clips.Count + " sounds to " + Path.GetFullPath(dir));
