using System.Numerics;

namespace Kirvane.Engine.Audio;

/// <summary>
/// Mixes the sounding voices into interleaved stereo floats. Each kind has a voice cap (the oldest voice of the
/// kind gives way), the whole mix has <see cref="MaxVoices"/>; positioned voices are panned and attenuated from
/// the listener; a peak limiter with instant attack keeps the sum below <see cref="Ceiling"/>, so a crowd of
/// blasts gets quieter instead of clipping. Not thread-safe: plays, mixes and volume changes happen on the main
/// thread.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 32;

    /// <summary>The limiter never lets a sample above this.</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Within this distance a sound plays at full level; beyond it the level falls off.</summary>
    public const float NearDistance = 2f;

    public const float RolloffDistance = 7f;

    private readonly AudioVoice[] _voices = new AudioVoice[MaxVoices];
    private readonly SoundKind?[] _kinds = new SoundKind?[256];
    private long _serial;
    private float _limiterGain = 1f;
    private readonly float _limiterRelease = 1f - MathF.Exp(-1f / (0.15f * SampleRate));

    public float MasterVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    /// <summary>The game's time scale: scaled voices read their clip this much slower or faster.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Effects hold where they are (pause menu); music plays on.</summary>
    public bool EffectsPaused { get; set; }

    public Vector3 ListenerPosition { get; set; }

    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Kind != null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public SoundKind? Kind(int id) => (uint)id < (uint)_kinds.Length ? _kinds[id] : null;

    /// <summary>Registers (or replaces) the sound with this id; ids are small numbers below 256.</summary>
    public void Register(SoundKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if ((uint)kind.Id >= (uint)_kinds.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), $"sound id {kind.Id} is outside 0..{_kinds.Length - 1}");
        }

        StopKind(kind.Id);
        _kinds[kind.Id] = kind;
    }

    /// <summary>Starts a voice; returns a handle for <see cref="Stop"/>, or -1 when the id is unknown.</summary>
    public int Play(int id, float pitch, float volume, Vector3 position, bool positioned, bool scaled)
    {
        var kind = Kind(id);
        if (kind == null || !float.IsFinite(pitch) || !float.IsFinite(volume) || volume <= 0f)
        {
            return -1;
        }

        var slot = -1;
        if (kind.Sounding >= kind.MaxVoices)
        {
            slot = Oldest(kind);
        }

        if (slot < 0)
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Kind == null)
                {
                    slot = i;
                    break;
                }
            }
        }

        if (slot < 0)
        {
            slot = Oldest(null);
        }

        if (slot < 0)
        {
            return -1;
        }

        Release(slot);
        ref var v = ref _voices[slot];
        v.Kind = kind;
        v.Position = 0;
        v.Pitch = Math.Clamp(pitch, 0.1f, 8f);
        v.Gain = MathF.Min(volume, 4f);
        v.WorldPosition = float.IsFinite(position.X + position.Y + position.Z) ? position : ListenerPosition;
        v.Positioned = positioned;
        v.Scaled = scaled;
        v.Serial = ++_serial;
        v.Left = -1f;
        v.Right = -1f;
        kind.Sounding++;
        return slot;
    }

    /// <summary>Stops the voice a <see cref="Play"/> call returned (no-op for -1 or a voice already ended).</summary>
    public void Stop(int handle)
    {
        if ((uint)handle < (uint)_voices.Length)
        {
            Release(handle);
        }
    }

    public void StopKind(int id)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Kind?.Id == id)
            {
                Release(i);
            }
        }
    }

    public void StopAll()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            Release(i);
        }
    }

    public bool IsPlaying(int handle, int id) => (uint)handle < (uint)_voices.Length && _voices[handle].Kind?.Id == id;

    /// <summary>Writes <paramref name="frames"/> stereo frames (left, right, …) into <paramref name="output"/>.</summary>
    public void Render(Span<float> output, int frames)
    {
        frames = Math.Min(frames, output.Length / 2);
        var block = output[..(frames * 2)];
        block.Clear();
        if (frames == 0)
        {
            return;
        }

        var timeScale = float.IsFinite(TimeScale) ? Math.Clamp(TimeScale, 0f, 4f) : 1f;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Kind == null)
            {
                continue;
            }

            var music = v.Kind.Group == SoundGroup.Music;
            if (!music && EffectsPaused)
            {
                continue;
            }

            var rate = v.Pitch * (v.Scaled ? timeScale : 1f);
            if (rate <= 0.001f)
            {
                continue;
            }

            TargetGains(ref v, out var left, out var right);
            if (v.Left < 0f)
            {
                v.Left = left;
                v.Right = right;
            }

            MixVoice(ref v, block, frames, rate, left, right);
            if (v.Kind == null)
            {
                continue;
            }

            v.Left = left;
            v.Right = right;
        }

        Limit(block);
    }

    private void TargetGains(ref AudioVoice v, out float left, out float right)
    {
        var group = v.Kind!.Group == SoundGroup.Music ? MusicVolume : EffectsVolume;
        var gain = Clamp01(MasterVolume) * Clamp01(group) * v.Kind.Volume * v.Gain;
        var pan = 0f;
        if (v.Positioned)
        {
            var to = v.WorldPosition - ListenerPosition;
            var d = to.Length();
            gain /= 1f + MathF.Max(0f, d - NearDistance) / RolloffDistance;
            if (d > 0.01f)
            {
                pan = Math.Clamp(Vector3.Dot(to / d, ListenerRight), -1f, 1f) * 0.8f;
            }
        }

        var angle = (pan + 1f) * (MathF.PI / 4f);
        left = gain * MathF.Cos(angle);
        right = gain * MathF.Sin(angle);
    }

    private void MixVoice(ref AudioVoice v, Span<float> block, int frames, float rate, float left, float right)
    {
        var clip = v.Kind!.Clip;
        var samples = clip.Samples;
        var length = samples.Length;
        var pos = v.Position;
        var stepL = (left - v.Left) / frames;
        var stepR = (right - v.Right) / frames;
        var gl = v.Left;
        var gr = v.Right;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= length - 1)
            {
                if (!clip.Loop)
                {
                    Release(ref v);
                    return;
                }

                pos -= length - 1;
            }

            var index = (int)pos;
            var frac = (float)(pos - index);
            var s = samples[index] + ((samples[index + 1 < length ? index + 1 : 0] - samples[index]) * frac);
            gl += stepL;
            gr += stepR;
            block[f * 2] += s * gl;
            block[(f * 2) + 1] += s * gr;
            pos += rate;
        }

        v.Position = pos;
    }

    private void Limit(Span<float> block)
    {
        var g = _limiterGain;
        for (var i = 0; i < block.Length; i += 2)
        {
            var peak = MathF.Max(MathF.Abs(block[i]), MathF.Abs(block[i + 1]));
            if (!float.IsFinite(peak))
            {
                block[i] = 0f;
                block[i + 1] = 0f;
                continue;
            }

            if (peak * g > Ceiling)
            {
                g = Ceiling / peak;
            }
            else
            {
                g += (1f - g) * _limiterRelease;
                if (peak * g > Ceiling)
                {
                    g = Ceiling / peak;
                }
            }

            block[i] *= g;
            block[i + 1] *= g;
        }

        _limiterGain = g;
    }

    private int Oldest(SoundKind? kind)
    {
        var best = -1;
        var serial = long.MaxValue;
        for (var i = 0; i < _voices.Length; i++)
        {
            var k = _voices[i].Kind;
            if (k == null || (kind != null ? k != kind : k.Group == SoundGroup.Music))
            {
                continue;
            }

            if (_voices[i].Serial < serial)
            {
                serial = _voices[i].Serial;
                best = i;
            }
        }

        return best;
    }

    private void Release(int slot) => Release(ref _voices[slot]);

    private static void Release(ref AudioVoice v)
    {
        if (v.Kind != null)
        {
            v.Kind.Sounding--;
            v.Kind = null;
        }
    }

    private static float Clamp01(float x) => float.IsFinite(x) ? Math.Clamp(x, 0f, 1f) : 1f;
}
