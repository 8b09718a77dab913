using Kirvane.Game.Frame;

namespace Kirvane.Game.Campaign;

/// <summary>The starter of the trader scene between levels (<see cref="StartupOrders.Trader"/>).</summary>
public class TraderSceneStarter : SceneStarter
{
    public override StartupOrder Order => StartupOrders.Trader;
}
