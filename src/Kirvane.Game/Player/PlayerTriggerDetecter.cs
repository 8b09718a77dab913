using Kirvane.Game.Frame.Detectors;

namespace Kirvane.Game.Player;

/// <summary>A trigger volume that reports when the player's collider enters it (enemy aggro volumes, missiles).</summary>
public sealed class PlayerTriggerDetecter : ComponentTriggerDetecter<PlayerTrigger>
{
}
