/*
 * Creates the event objects on first use and hands each the private Report method as its way out.
 * An event builds its parameters and calls that method, which finds the current manager, checks
 * the switch and passes the event to ReportEvent. The event objects are static and hold no
 * manager, so they stay usable when the instance changes.
 */
using System.Text;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Analytics;

/// <summary>
/// The only place that knows the analytics provider: event objects hand it their name and parameters, it
/// applies the global switches and forwards to the provider. Persistent for the whole run.
/// </summary>
public abstract class AnalyticsManager : Singleton<AnalyticsManager>
{
    private static LevelFinishEvent? _levelFinish;
    private static LevelStartEvent? _levelStart;
    private static RateUsEvent? _rateUs;
    private static SkinUnlockEvent? _skinUnlock;
    private static TechnicalEvent? _technical;
    private static TutorialEvent? _tutorial;
    private static VideoAdsAvailableEvent? _videoAdsAvailable;
    private static VideoAdsStartedEvent? _videoAdsStarted;
    private static VideoAdsWatchEvent? _videoAdsWatch;

    public AnalyticsConfig config = new();

    public static LevelFinishEvent LevelFinishEvent => _levelFinish ??= new LevelFinishEvent(Report);

    public static LevelStartEvent LevelStartEvent => _levelStart ??= new LevelStartEvent(Report);

    public static RateUsEvent RateUsEvent => _rateUs ??= new RateUsEvent(Report);

    public static SkinUnlockEvent SkinUnlockEvent => _skinUnlock ??= new SkinUnlockEvent(Report);

    public static TechnicalEvent TechnicalEvent => _technical ??= new TechnicalEvent(Report);

    public static TutorialEvent TutorialEvent => _tutorial ??= new TutorialEvent(Report);

    public static VideoAdsAvailableEvent VideoAdsAvailableEvent => _videoAdsAvailable ??= new VideoAdsAvailableEvent(Report);

    public static VideoAdsStartedEvent VideoAdsStartedEvent => _videoAdsStarted ??= new VideoAdsStartedEvent(Report);

    public static VideoAdsWatchEvent VideoAdsWatchEvent => _videoAdsWatch ??= new VideoAdsWatchEvent(Report);

    public override void Init()
    {
    }

    /// <summary>
    /// Report calls this after its checks; force carries the event's own IsForcePush.
    /// </summary>
    public abstract void ReportEvent(string message, EventParameters parameters, bool force);

    private static void Report(string message, EventParameters parameters, bool force)
    {
        // Looked up for each event, so an event object may be created before the manager exists.
        // An event reported without a manager is dropped with a warning and not queued.
        var manager = I;
        if (manager == null)
        {
            Log.Warning("AnalyticsManager not found!");
            return;
        }

        // A missing config counts as switched off, and the event is dropped silently.
        if (manager.config == null || !manager.config.isEnabled)
        {
            return;
        }

        manager.ReportEvent(message, parameters, force);
        // Logging comes after the hand-over, so events stopped by the checks above do not appear
        // as sent.
        if (manager.config.isLogging)
        {
            // Without the colour and bold tags, two parameters read as "name: a=1; b=2", in the
            // order they were added.
            var sb = new StringBuilder("<color=green>").Append(message).Append("</color>: ");
            for (var i = 0; i < parameters.Count; i++)
            {
                if (i > 0)
                {
                    sb.Append("; ");
                }

                sb.Append("<color=grey><b>").Append(parameters[i].Key).Append("</b></color>=").Append(parameters[i].Value);
            }

            Log.Info(sb.ToString());
        }
    }
}
