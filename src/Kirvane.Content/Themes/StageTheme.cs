namespace Kirvane.Content.Themes;

/// <summary>The look of a stage: the tutorial dojo and the six campaign stages.</summary>
public enum StageTheme
{
    Dojo,
    Rose,
    Roof,
    Sand,
    SciFi,
    CyberCity,
    Castle,
}
