/*
 * Copies player attributes field by field into a new object, so changes to the copy never reach
 * the source, and formats them as text.
 */
namespace Zendrik.Kirvane.PlayerTool;

/// <summary>Value copies of the attribute record: the player hands out copies only.</summary>
public static class PlayerAttributesExtensions
{
    /// <summary>
    /// A field added to PlayerAttributes must be added here too, or copies keep its default.
    /// </summary>
    public static PlayerAttributes Copy(this PlayerAttributes source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new PlayerAttributes
        {
            Health = source.Health,
            Shield = source.Shield,
            Speed = source.Speed,
            Evade = source.Evade,
            AdditionalHP = source.AdditionalHP,
        };
    }

    public static string Describe(this PlayerAttributes a) =>
        $"health {a.Health}, shield {a.Shield}, speed {a.Speed}, evade {a.Evade}, spare {a.AdditionalHP}";
}
