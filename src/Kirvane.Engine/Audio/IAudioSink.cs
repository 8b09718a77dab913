namespace Kirvane.Engine.Audio;

/// <summary>Receives each frame's mix as interleaved stereo floats (the device backend, a WAV file, a test).</summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> interleaved);
}
