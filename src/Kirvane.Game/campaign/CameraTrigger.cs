using Kirvane.Engine.Core;

namespace Zendrik.Kirvane.Core.LevelTool;

/// <summary>Marks a collider as a camera trigger for <see cref="CameraTriggerDetecter"/>.</summary>
public sealed class CameraTrigger : Behaviour
{
}
