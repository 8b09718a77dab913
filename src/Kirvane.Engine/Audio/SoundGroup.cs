namespace Kirvane.Engine.Audio;

/// <summary>Volume groups under the master volume.</summary>
public enum SoundGroup
{
    Effects,
    Music,
}
