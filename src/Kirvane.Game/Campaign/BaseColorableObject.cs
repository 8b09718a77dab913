using Kirvane.Engine.Core;
using Kirvane.Game.Campaign.Progress;

namespace Kirvane.Game.Campaign;

/// <summary>A scene object that changes its look with the level's colour theme.</summary>
public abstract class BaseColorableObject : Behaviour
{
    public abstract void SetColor(LevelColorType colorType);
}
