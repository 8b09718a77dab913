/*
 * Turns a LevelStartEventData into the "level_start" parameters under "stage_" keys, with enums
 * and the bool as WireNames text and numbers left as they are.
 */
namespace Kirvane.Game.Analytics.Events;

/// <summary>The "level_start" event (sent at once).</summary>
public sealed class LevelStartEvent(Action<string, EventParameters, bool> sendEvent) : AnalyticsEventBase<LevelStartEventData>(sendEvent)
{
    public override bool IsForcePush => true;

    public override string EventKey => "level_start";

    /// <summary>
    /// A LevelDiff or LevelType without a wire name throws here, before any parameters are
    /// returned.
    /// </summary>
    public override EventParameters PrepareParameters(LevelStartEventData data) =>
        new()
        {
            { "stage_number", data.LevelNumber },
            { "stage_name", WireNames.Of(data.LevelName) },
            { "stage_count", data.LevelCount },
            { "stage_diff", WireNames.Of(data.LevelDiff) },
            { "stage_loop", data.LevelLoop },
            { "stage_random", WireNames.Of(data.LevelRandom) },
            { "stage_type", WireNames.Of(data.LevelType) },
        };
}
