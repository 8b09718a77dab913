namespace Kirvane.Content.Characters;

/// <summary>How a character carries its weapon; the clips are posed for it.</summary>
public enum Stance
{
    OneHanded,
    TwoHanded,
    Gun,
    Shield,
}
