using Kirvane.Game.Frame;

namespace Kirvane.Game.Campaign;

/// <summary>
/// The first scene's starter: initialises the long-lived services in their fixed order and reports a technical
/// analytics step after each (<see cref="StartupOrders.Initial"/>).
/// </summary>
public class InitialSceneStarter : SceneStarter
{
    public override StartupOrder Order => StartupOrders.Initial;
}
