using Zendrik.SDK.Core;

namespace Kirvane.Game.Tests.Frame;

public sealed class CountingSingleton : Singleton<CountingSingleton>
{
    public int InitCalls;

    public override void Init() => InitCalls++;
}
