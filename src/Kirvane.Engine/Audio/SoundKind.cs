namespace Kirvane.Engine.Audio;

/// <summary>A registered sound: its clip, group and how many voices of it may sound at once.</summary>
public sealed class SoundKind
{
    public SoundKind(int id, SoundClip clip, SoundGroup group, int maxVoices, float volume)
    {
        Id = id;
        Clip = clip;
        Group = group;
        MaxVoices = Math.Max(1, maxVoices);
        Volume = volume;
    }

    public int Id { get; }

    public SoundClip Clip { get; }

    public SoundGroup Group { get; }

    public int MaxVoices { get; }

    /// <summary>Gain of the kind before the group and master volumes.</summary>
    public float Volume { get; }

    /// <summary>Voices of this kind sounding now (kept by the mixer).</summary>
    internal int Sounding;

    /// <summary>Set once the kind has been played in this run (for the distinct count).</summary>
    internal bool EverPlayed;
}
