namespace Kirvane.Engine.Audio;

/// <summary>Oscillator shapes of <see cref="SoundSynth"/>.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
