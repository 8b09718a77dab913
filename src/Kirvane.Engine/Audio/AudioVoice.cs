using System.Numerics;

namespace Kirvane.Engine.Audio;

/// <summary>One sounding clip in the mixer: where it is in the clip, how fast it reads it and where it is placed.</summary>
internal struct AudioVoice
{
    public SoundKind? Kind;
    public double Position;
    public float Pitch;
    public float Gain;
    public Vector3 WorldPosition;
    public bool Positioned;

    /// <summary>Follows the game's time scale (slow motion lowers the pitch); music and UI do not.</summary>
    public bool Scaled;

    /// <summary>Start order, so the oldest voice of a kind is the one replaced.</summary>
    public long Serial;

    /// <summary>Current and target stereo gains; the mixer eases between them within one block to avoid clicks.</summary>
    public float Left;
    public float Right;
}
