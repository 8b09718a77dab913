using Kirvane.Game.Frame.Detectors;

namespace Kirvane.Game.Campaign;

/// <summary>Reports the camera trigger found on a collider entering this volume.</summary>
public sealed class CameraTriggerDetecter : ComponentTriggerDetecter<CameraTrigger>
{
}
