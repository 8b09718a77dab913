namespace Kirvane.Engine.Raylib.UI;

/// <summary>One laid-out line of a text: characters [Start, End) and its width in the text's units.</summary>
internal struct TextLine
{
    public int Start;
    public int End;
    public float Width;
}
