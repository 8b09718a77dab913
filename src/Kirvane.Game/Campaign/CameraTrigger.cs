using Kirvane.Engine.Core;

namespace Kirvane.Game.Campaign;

/// <summary>Marks a collider as a camera trigger for <see cref="CameraTriggerDetecter"/>.</summary>
public sealed class CameraTrigger : Behaviour
{
}
