using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Frame.Utils;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Player;

/// <summary>A trigger volume that reports when the player's collider enters it (enemy aggro volumes, missiles).</summary>
public sealed class PlayerTriggerDetecter : ComponentTriggerDetecter<PlayerTrigger>
{
}
