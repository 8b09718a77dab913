using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Frame.Utils;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Campaign;

/// <summary>Reports the camera trigger found on a collider entering this volume.</summary>
public sealed class CameraTriggerDetecter : ComponentTriggerDetecter<CameraTrigger>
{
}
