namespace Kirvane.Content.Themes;

/// <summary>The body colour families of enemies.</summary>
public enum EnemyColorTheme
{
    Blue,
    Red,
    Purple,
    Yellow,
}
