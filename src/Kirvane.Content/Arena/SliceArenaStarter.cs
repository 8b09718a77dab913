using Kirvane.Game.Campaign;
using Kirvane.Game.Frame;

namespace Kirvane.Content.Arena;

/// <summary>Starts the arena the way a level starts (<see cref="StartupOrders.Arena"/>), then ticks the same singletons.</summary>
public sealed class SliceArenaStarter : SceneStarter
{
    public override StartupOrder Order => StartupOrders.Arena;
}
