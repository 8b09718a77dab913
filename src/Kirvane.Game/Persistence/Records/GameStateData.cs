using Kirvane.Game.Persistence.Saving;

namespace Kirvane.Game.Persistence.Records;

/// <summary>Saved game state: whether the trader after the latest trader level has been completed.</summary>
[Serializable]
public class GameStateData
{
    public bool IsTraderPassed { get; set; }

    public void Save() => PrefsSaver.Serialize(this);
}
