namespace Kirvane.Engine.UI;

/// <summary>The shipped font faces.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}
