/*
 * Counts its Init calls, so a test can see how often initialisation ran.
 */
using Kirvane.Game.Frame;

namespace Kirvane.Game.Tests.Frame;

public sealed class CountingSingleton : Singleton<CountingSingleton>
{
    public int InitCalls;

    public override void Init() => InitCalls++;
}
