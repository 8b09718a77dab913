using Kirvane.Engine.Rendering;

namespace Kirvane.Game.Abilities;

/// <summary>The two background colours of an ability's card.</summary>
public sealed class AbilityCardColorSettings
{
    public Color MainBgColor = Color.White;
    public Color AdditionalBgColor = Color.White;
}
