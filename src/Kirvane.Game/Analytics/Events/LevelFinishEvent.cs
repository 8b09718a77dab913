/*
 * Turns a finished level's record into the parameters that the base class sends under EventKey.
 */
namespace Kirvane.Game.Analytics.Events;

/// <summary>The "level_finish" event (sent at once).</summary>
public sealed class LevelFinishEvent(Action<string, EventParameters, bool> sendEvent) : AnalyticsEventBase<LevelFinishEventData>(sendEvent)
{
    public override bool IsForcePush => true;

    public override string EventKey => "level_finish";

    /// <summary>
    /// The keys say "stage" while the values come from the record's Level members. Entries are sent
    /// in the order written here, and a KeyNotFoundException while building them makes Report drop
    /// the whole event.
    /// </summary>
    public override EventParameters PrepareParameters(LevelFinishEventData data) =>
        new()
        {
            { "stage_number", data.LevelNumber },
            { "stage_name", WireNames.Of(data.LevelName) },
            { "stage_count", data.LevelCount },
            { "stage_diff", WireNames.Of(data.LevelDiff) },
            { "stage_loop", data.LevelLoop },
            { "stage_random", WireNames.Of(data.LevelRandom) },
            { "stage_type", WireNames.Of(data.LevelType) },
            { "result", WireNames.Of(data.Result) },
            { "time", data.Time },
            { "progress", data.Progress },
            { "continue", data.Continue },
        };
}
