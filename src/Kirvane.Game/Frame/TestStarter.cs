namespace Kirvane.Game.Frame;

/// <summary>A starter for test and showcase scenes: no singletons of its own, only the tick lists.</summary>
public class TestStarter : SceneStarter
{
    public override StartupOrder Order => StartupOrder.Empty;
}
