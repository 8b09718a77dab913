using Kirvane.Engine.Core;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Campaign;

/// <summary>
/// The starter of every level scene: runs <see cref="StartupOrders.Level"/> (each singleton only when the
/// scene holds it) and drives the level's per-frame work. A level scene opened on its own, without the first
/// scene having run, records itself as the campaign position and goes through "InitialScene", which then loads
/// it again. A scene with this starter whose name is not a level scene (showcases) plays as it is.
/// </summary>
public class Starter : SceneStarter
{
    public override StartupOrder Order => StartupOrders.Level;

    /// <summary>Play time counts where a level is played: arenas, showcases and empty level scenes share this starter.</summary>
    public override bool CountsPlayTime => Component.Exists(Singleton<LevelBuilder>.I);
}
