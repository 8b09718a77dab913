using System.Diagnostics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.Audio;

/// <summary>
/// Mixes once a frame, in the draw phase: as many stereo frames as the frame lasted in real time, heard from
/// the main camera, at the game's time scale, handed to every attached sink (device, WAV file). Nothing is
/// allocated per frame.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private const int MaxFramesPerTick = AudioMixer.SampleRate / 4;
    private readonly float[] _scratch = new float[MaxFramesPerTick * 2];
    private readonly List<IAudioSink> _sinks = new();
    private double _owed;

    /// <summary>Milliseconds the last mix took.</summary>
    public double LastMixMs { get; private set; }

    public void Attach(IAudioSink sink)
    {
        if (!_sinks.Contains(sink))
        {
            _sinks.Add(sink);
        }
    }

    public void Detach(IAudioSink sink) => _sinks.Remove(sink);

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Draw)
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        var mixer = Audio.Mixer;
        // The source adds only what the world clock does not already give (a clock's LocalTimeScale is relative to it).
        var world = TimeControl.TimeControlSystem.Current?.WorldTimeScale ?? 1f;
        mixer.TimeScale = Time.TimeScale * world * (Audio.TimeScaleSource?.LocalTimeScale ?? 1f);
        if (Camera.Main is { } cam && !cam.IsDestroyed)
        {
            mixer.ListenerPosition = cam.Transform.Position;
            mixer.ListenerRight = cam.Transform.Right;
        }

        _owed += Time.RealDeltaTime * AudioMixer.SampleRate;
        var frames = (int)Math.Min(_owed, MaxFramesPerTick);
        _owed = Math.Min(_owed - frames, AudioMixer.SampleRate);
        if (frames > 0)
        {
            mixer.Render(_scratch, frames);
            var mix = new ReadOnlySpan<float>(_scratch, 0, frames * 2);
            for (var i = 0; i < _sinks.Count; i++)
            {
                _sinks[i].Write(mix);
            }
        }

        LastMixMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }
}
