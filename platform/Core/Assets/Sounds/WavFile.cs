namespace GunSim.Platform.Assets.Sounds;

/// <summary>Writes clips as 16-bit PCM WAV files, so the sound library can be listened to and measured outside the game.</summary>
public static class WavFile
{
    /// <summary>Writes mono samples (-1..1, clamped) at a sample rate to a stream.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int data = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);    // bytes per second
        w.Write((short)2);          // bytes per frame
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (float s in samples) w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }

    /// <summary>
    /// Writes every registered sound into a folder: "NAME.wav", and for a sound with takes "NAME.takeK.wav" for each
    /// take K from 1. Returns the number of files written.
    /// </summary>
    public static int DumpLibrary(string folder)
    {
        Directory.CreateDirectory(folder);
        int files = 0;
        foreach (string name in SoundLibrary.Names)
        {
            var clip = SoundLibrary.Get(name);
            var takes = clip.Variants;
            for (int k = 0; k < takes.Count; k++)
            {
                string file = Path.Combine(folder, takes.Count == 1 ? name + ".wav" : $"{name}.take{k + 1}.wav");
                using var stream = File.Create(file);
                Write(stream, takes[k].Samples, takes[k].SampleRate);
                files++;
            }
        }
        return files;
    }
}
