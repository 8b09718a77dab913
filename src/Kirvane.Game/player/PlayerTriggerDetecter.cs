using Zendrik.SDK.Utils;

namespace Zendrik.Kirvane.PlayerTool;

/// <summary>A trigger volume that reports when the player's collider enters it (enemy aggro volumes, missiles).</summary>
public sealed class PlayerTriggerDetecter : ComponentTriggerDetecter<PlayerTrigger>
{
}
