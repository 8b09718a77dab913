namespace Kirvane.Engine.Audio;

/// <summary>Mono samples in [-1, 1] at <see cref="AudioMixer.SampleRate"/>, made once and shared by every voice.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        Samples = samples.Length == 0 ? new float[1] : samples;
        Loop = loop;
    }

    public string Name { get; }

    public float[] Samples { get; }

    /// <summary>Plays round until stopped (music beds).</summary>
    public bool Loop { get; }

    public float Seconds => Samples.Length / (float)AudioMixer.SampleRate;
}
