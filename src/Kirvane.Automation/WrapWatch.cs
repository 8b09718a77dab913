using System.Text.Json.Nodes;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Automation;

/// <summary>
/// Watches the campaign wrap round (the "game.campaign_wraps" counter): takes the process's memory figures once the
/// next round's first scene has run a moment, so one round can be compared with the next (taken at the win itself, the
/// figures would hold whatever debris the last fight left), and tells the host when the run has seen enough rounds.
/// </summary>
public sealed class WrapWatch
{
    public const string Counter = "game.campaign_wraps";

    private readonly int? _until;
    private readonly JsonArray _memory = [];
    // Frames the next round's first scene runs before the figures are taken: the scene before is gone for good by then.
    public const int SettleFrames = 90;

    private long _seen;
    private long _measured;
    private int _upFor;
    private string? _wrappedIn;

    public WrapWatch(int? until) => _until = until;

    /// <summary>Memory figures taken at each wrap, in order.</summary>
    public JsonArray MemoryByRound => _memory;

    public long Wraps => _seen;

    /// <summary>Call after every frame; true once the wanted rounds are played and the next round's first scene is up.</summary>
    public bool AfterFrame(string? scene)
    {
        var now = Counters.Get(Counter);
        if (now != _seen)
        {
            _seen = now;
            _wrappedIn = scene;
            _upFor = 0;
        }

        var nextRoundUp = _seen > 0 && scene != null && !string.Equals(scene, _wrappedIn, StringComparison.Ordinal);
        if (nextRoundUp && _measured != _seen && ++_upFor >= SettleFrames)
        {
            _measured = _seen;
            var m = RunReport.Memory();
            m["round"] = _seen;
            _memory.Add(m);
        }

        return _until.HasValue && _seen >= _until.Value && nextRoundUp && _measured == _seen;
    }
}
