namespace Kirvane.Engine.Audio;

/// <summary>
/// Builds sound clips from oscillators and filtered noise, added into one sample buffer. Everything is
/// deterministic: noise comes from the seed passed in, never from the shared random generator, so the same recipe
/// gives the same clip in every run.
/// </summary>
public sealed class SoundSynth
{
    private readonly float[] _buffer;
    private uint _noise;
    private float _corner;

    public SoundSynth(float seconds, uint seed)
    {
        _buffer = new float[Math.Max(2, (int)(Math.Clamp(seconds, 0.001f, 60f) * AudioMixer.SampleRate))];
        _noise = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int Length => _buffer.Length;

    public float Seconds => _buffer.Length / (float)AudioMixer.SampleRate;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="seconds"/> whose frequency glides
    /// exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, shaped by a linear attack and an
    /// exponential decay (<paramref name="decay"/> = seconds to fall to about a third).
    /// </summary>
    public SoundSynth Tone(float start, float seconds, float fromHz, float toHz, Waveform wave, float amplitude, float attack = 0.003f, float decay = 0.1f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var (first, count) = Range(start, seconds);
        var phase = 0.0;
        var hz = (double)MathF.Max(fromHz, 1f);
        var glide = count > 1 ? Math.Pow(MathF.Max(toHz, 1f) / hz, 1.0 / (count - 1)) : 1.0;
        var env = new EnvelopeStep(seconds, attack, decay);
        var vibrato = 2.0 * Math.PI * vibratoHz / AudioMixer.SampleRate;
        for (var i = 0; i < count; i++)
        {
            var f = hz;
            if (vibratoDepth > 0f)
            {
                f *= 1.0 + (vibratoDepth * Math.Sin(vibrato * i));
            }

            phase += f / AudioMixer.SampleRate;
            phase -= Math.Floor(phase);
            _buffer[first + i] += Oscillator(wave, (float)phase) * amplitude * env.Next(i);
            hz *= glide;
        }

        return this;
    }

    /// <summary>
    /// Adds noise through a one-pole low-pass whose corner glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>; <paramref name="highPass"/> keeps only what lies above the corner instead (hiss).
    /// </summary>
    public SoundSynth Noise(float start, float seconds, float fromHz, float toHz, float amplitude, float attack = 0.002f, float decay = 0.1f, bool highPass = false)
    {
        var (first, count) = Range(start, seconds);
        var low = 0f;
        var hz = (double)MathF.Max(fromHz, 10f);
        var glide = count > 1 ? Math.Pow(MathF.Max(toHz, 10f) / hz, 1.0 / (count - 1)) : 1.0;
        var env = new EnvelopeStep(seconds, attack, decay);
        for (var i = 0; i < count; i++)
        {
            // The filter corner is refreshed every 32 samples: the glide is slow next to that.
            if ((i & 31) == 0)
            {
                _corner = 1f - MathF.Exp(-2f * MathF.PI * (float)(hz * Math.Pow(glide, i)) / AudioMixer.SampleRate);
            }

            var white = NextNoise();
            low += (white - low) * _corner;
            var v = highPass ? white - low : low;
            _buffer[first + i] += v * amplitude * env.Next(i);
        }

        return this;
    }

    /// <summary>Soft saturation over the whole clip (grit for blasts and clanks).</summary>
    public SoundSynth Drive(float amount)
    {
        var k = MathF.Max(amount, 0.01f);
        var norm = 1f / MathF.Tanh(k);
        for (var i = 0; i < _buffer.Length; i++)
        {
            _buffer[i] = MathF.Tanh(_buffer[i] * k) * norm;
        }

        return this;
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    public SoundClip Build(string name, float peak = 0.8f, bool loop = false)
    {
        var max = 0f;
        for (var i = 0; i < _buffer.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(_buffer[i]));
        }

        if (max > 1e-6f)
        {
            var g = peak / max;
            for (var i = 0; i < _buffer.Length; i++)
            {
                _buffer[i] *= g;
            }
        }

        if (!loop)
        {
            // A few milliseconds of fade at the end: no click where the clip stops.
            var fade = Math.Min(_buffer.Length, AudioMixer.SampleRate / 200);
            for (var i = 0; i < fade; i++)
            {
                _buffer[_buffer.Length - 1 - i] *= i / (float)fade;
            }
        }

        return new SoundClip(name, _buffer, loop);
    }

    private (int First, int Count) Range(float start, float seconds)
    {
        var first = Math.Clamp((int)(start * AudioMixer.SampleRate), 0, _buffer.Length);
        var count = Math.Clamp((int)(seconds * AudioMixer.SampleRate), 0, _buffer.Length - first);
        return (first, count);
    }

    /// <summary>
    /// A linear attack, then an exponential decay kept as a running product (no exp per sample), and a 4 ms fade
    /// before the end of the note.
    /// </summary>
    private struct EnvelopeStep
    {
        private readonly int _attack;
        private readonly int _fadeFrom;
        private readonly int _fade;
        private readonly float _fall;
        private float _level;

        public EnvelopeStep(float length, float attack, float decay)
        {
            _attack = Math.Max(0, (int)(attack * AudioMixer.SampleRate));
            _fade = Math.Max(1, AudioMixer.SampleRate / 250);
            _fadeFrom = (int)(length * AudioMixer.SampleRate) - _fade;
            _fall = decay > 0f ? MathF.Exp(-1f / (decay * AudioMixer.SampleRate)) : 1f;
            _level = 1f;
        }

        public float Next(int i)
        {
            float e;
            if (i < _attack)
            {
                e = i / (float)_attack;
            }
            else
            {
                e = _level;
                _level *= _fall;
            }

            if (i > _fadeFrom)
            {
                e *= MathF.Max(0f, 1f - ((i - _fadeFrom) / (float)_fade));
            }

            return e;
        }
    }

    private static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - (4f * MathF.Abs(phase - 0.5f)),
        Waveform.Saw => (2f * phase) - 1f,
        _ => phase < 0.5f ? 1f : -1f,
    };

    private float NextNoise()
    {
        // xorshift32: cheap, and ours alone.
        var x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (x / (float)uint.MaxValue * 2f) - 1f;
    }
}
