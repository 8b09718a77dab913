namespace Kirvane.Engine.Services;

/// <summary>What the game asks of the device: screen size in pixels and network reachability.</summary>
public interface IDeviceService
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    NetworkReachability Reachability { get; }
}
