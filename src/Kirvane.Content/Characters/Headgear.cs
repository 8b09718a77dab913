/*
 * Chooses which shape HumanoidBuilder.BuildHeadgear adds to the head.
 */
namespace Kirvane.Content.Characters;

public enum Headgear
{
    Topknot,
    Bucket,
    Hood,
    Helmet,
    Crest,
    Horns,
}
