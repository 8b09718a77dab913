/*
 * Tells carrier from local network access; an unset value reads as NotReachable.
 */
namespace Kirvane.Engine.Services;

public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrierDataNetwork = 1,
    ViaLocalAreaNetwork = 2,
}
