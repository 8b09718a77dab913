using Kirvane.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's mix through a raylib audio stream. The mix arrives once per frame; a ring of about a
/// quarter second absorbs the difference between frame pace and device pace (an overflow drops the oldest
/// samples, an underrun plays silence). Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioSink, IDisposable
{
    private const int BufferFrames = 1024;
    private const int RingFrames = AudioMixer.SampleRate / 4;
    private readonly float[] _ring = new float[RingFrames * 2];
    private readonly short[] _block = new short[BufferFrames * 2];
    private AudioStream _stream;
    private int _read;
    private int _count;
    private bool _open;

    public RaylibAudioOutput()
    {
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = RL.LoadAudioStream(AudioMixer.SampleRate, 16, 2);
        _open = RL.IsAudioStreamValid(_stream);
        if (_open)
        {
            RL.PlayAudioStream(_stream);
        }
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        for (var i = 0; i < interleaved.Length; i++)
        {
            if (_count == _ring.Length)
            {
                _read = (_read + 1) % _ring.Length;
                _count--;
            }

            _ring[(_read + _count) % _ring.Length] = interleaved[i];
            _count++;
        }
    }

    /// <summary>Hands the device every buffer it has finished with.</summary>
    public void Pump()
    {
        if (!_open)
        {
            return;
        }

        var guard = 0;
        while (RL.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            for (var i = 0; i < _block.Length; i++)
            {
                var s = 0f;
                if (_count > 0)
                {
                    s = _ring[_read];
                    _read = (_read + 1) % _ring.Length;
                    _count--;
                }

                _block[i] = (short)(Math.Clamp(s, -1f, 1f) * 32767f);
            }

            fixed (short* p = _block)
            {
                RL.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            _open = false;
        }
    }
}
