using System.Numerics;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Audio;

/// <summary>
/// The game's way to make sound: register synthesised clips under small ids, then play them (positioned in the
/// world, or flat for the UI). Plays are counted ("audio.played", and "audio.distinct" for the kinds heard at
/// least once); the mix goes to whatever sinks the host attached, or nowhere.
/// </summary>
public static class Audio
{
    private static int _music = -1;
    private static int _musicId = -1;

    public static AudioMixer Mixer { get; private set; } = new();

    /// <summary>A clock whose scale bends game-time sounds on top of the global time scale (the slow-motion clock).</summary>
    public static Core.ILocalTimeScale? TimeScaleSource { get; set; }

    /// <summary>Registers a sound; a clip for an id already taken replaces it.</summary>
    public static void Register(int id, SoundClip clip, SoundGroup group = SoundGroup.Effects, int maxVoices = 4, float volume = 1f)
    {
        Mixer.Register(new SoundKind(id, clip, group, maxVoices, volume));
    }

    public static bool IsRegistered(int id) => Mixer.Kind(id) != null;

    /// <summary>A flat sound on game time (slow motion lowers it).</summary>
    public static void Play(int id, float pitch = 1f, float volume = 1f) => Start(id, pitch, volume, Vector3.Zero, false, true);

    /// <summary>A sound at a world point on game time, panned and attenuated from the listener.</summary>
    public static void PlayAt(int id, Vector3 position, float pitch = 1f, float volume = 1f) => Start(id, pitch, volume, position, true, true);

    /// <summary>A flat sound on real time (menus, taps): slow motion does not bend it.</summary>
    public static void PlayUi(int id, float pitch = 1f, float volume = 1f) => Start(id, pitch, volume, Vector3.Zero, false, false);

    /// <summary>Loops a music bed; starting the one already playing keeps it going.</summary>
    public static void PlayMusic(int id)
    {
        if (_musicId == id && Mixer.IsPlaying(_music, id))
        {
            return;
        }

        StopMusic();
        _music = Start(id, 1f, 1f, Vector3.Zero, false, false);
        _musicId = _music >= 0 ? id : -1;
    }

    public static void StopMusic()
    {
        if (_musicId >= 0 && Mixer.IsPlaying(_music, _musicId))
        {
            Mixer.Stop(_music);
        }

        _music = -1;
        _musicId = -1;
    }

    /// <summary>A fresh mixer with nothing registered (tests).</summary>
    public static void Reset()
    {
        Mixer = new AudioMixer();
        TimeScaleSource = null;
        _music = -1;
        _musicId = -1;
    }

    private static int Start(int id, float pitch, float volume, Vector3 position, bool positioned, bool scaled)
    {
        var kind = Mixer.Kind(id);
        if (kind == null)
        {
            return -1;
        }

        Counters.Add("audio.played");
        if (!kind.EverPlayed)
        {
            kind.EverPlayed = true;
            Counters.Add("audio.distinct");
        }

        return Mixer.Play(id, pitch, volume, position, positioned, scaled && kind.Group != SoundGroup.Music);
    }
}
