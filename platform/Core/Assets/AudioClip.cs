namespace GunSim.Platform.Assets;

/// <summary>A sound: mono PCM samples in the range -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    /// <summary>Makes a clip from samples the caller hands over (not copied).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Variants = [this];
    }

    /// <summary>
    /// Makes a clip with takes of the same sound: the first is the clip itself; a one-shot of the clip plays one of
    /// them at random, never the take the same source played last.
    /// </summary>
    public AudioClip(string name, float[][] takes, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(takes);
        if (takes.Length == 0) throw new ArgumentException("A clip needs at least one take.", nameof(takes));
        Name = name;
        Samples = takes[0];
        SampleRate = sampleRate;
        var all = new AudioClip[takes.Length];
        all[0] = this;
        for (int i = 1; i < takes.Length; i++) all[i] = new AudioClip(name, takes[i], sampleRate, all);
        Variants = all;
    }

    private AudioClip(string name, float[] samples, int sampleRate, AudioClip[] family)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Variants = family;
    }

    /// <summary>Every take of the sound, this clip among them (just this clip when it has no others).</summary>
    public IReadOnlyList<AudioClip> Variants { get; }

    /// <summary>The clip's name, as scene data refers to it.</summary>
    public string Name { get; }

    /// <summary>Mono samples, -1..1.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
