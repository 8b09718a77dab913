/*
 * Lets callers run commands on an ad unit and follow its last accepted one.
 */
namespace Kirvane.Game.Ads;

public interface IAdUnit
{
    Action<AdCommand> OnLastAdCommandChanged { get; set; }

    float LastShowTime { get; }

    AdType AdType { get; }

    bool IsReady { get; }

    void Execute(AdCommand adCommand);

    void Load();
}
