using Kirvane.Engine.UI;

namespace Kirvane.Game.Abilities;

/// <summary>How an ability's card looks: colours, pictures, title and the short description (most abilities write it).</summary>
public sealed class AbilityCardSettings
{
    public AbilityCardColorSettings ColorSettings = new();
    public Sprite? MainImage;

    /// <summary>The small picture beside the description; may be empty.</summary>
    public Sprite? DescriptionImage;

    public string Title = string.Empty;
    public string ShortDescription = string.Empty;
}
