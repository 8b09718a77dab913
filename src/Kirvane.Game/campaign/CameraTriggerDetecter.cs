using Zendrik.SDK.Utils;

namespace Zendrik.Kirvane.Core.LevelTool;

/// <summary>Reports the camera trigger found on a collider entering this volume.</summary>
public sealed class CameraTriggerDetecter : ComponentTriggerDetecter<CameraTrigger>
{
}
