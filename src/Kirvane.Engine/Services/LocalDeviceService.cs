using System.Net.NetworkInformation;

namespace Kirvane.Engine.Services;

/// <summary>
/// The desktop device: the window host sets the screen size; reachability asks the operating system whether any
/// network interface is up (at most once a second, since the answer is cheap to reuse).
/// </summary>
public sealed class LocalDeviceService : IDeviceService
{
    private NetworkReachability _cached;
    private long _checkedAt = long.MinValue;

    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Forces an answer (tests, offline runs); null asks the operating system.</summary>
    public NetworkReachability? Override { get; set; }

    public NetworkReachability Reachability
    {
        get
        {
            if (Override is { } forced)
            {
                return forced;
            }

            var now = Environment.TickCount64;
            if (now - _checkedAt > 1000)
            {
                _checkedAt = now;
                bool up;
                try
                {
                    up = NetworkInterface.GetIsNetworkAvailable();
                }
                catch (NetworkInformationException)
                {
                    up = false;
                }

                _cached = up ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }

            return _cached;
        }
    }
}
