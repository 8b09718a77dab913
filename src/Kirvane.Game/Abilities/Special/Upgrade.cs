using Kirvane.Engine.Core;

namespace Kirvane.Game.Abilities.Special;

/// <summary>One upgrade of a special weapon, applied at a later gain of its ability.</summary>
public abstract class Upgrade : Behaviour
{
    public string shortDescription = string.Empty;

    public string ShortDescription => shortDescription;

    public abstract void UpgradeObject(object target);
}
