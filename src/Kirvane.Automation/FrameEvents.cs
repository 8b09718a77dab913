using System.Diagnostics.Tracing;

namespace Kirvane.Automation;

/// <summary>
/// One event at the end of every frame the run report records, saying whether (1) or not (0) the frame's allocation counted as
/// its scene's steady play. An allocation trace of a run can then be split the same way as the report's
/// per-scene figure: what was allocated since the previous event belongs to the frame this event closes. Costs
/// nothing unless a tracer listens:
/// <c>dotnet-trace collect --profile gc-verbose --providers Kirvane-Frames -- dotnet Kirvane.dll …</c>.
/// </summary>
[EventSource(Name = "Kirvane-Frames")]
public sealed class FrameEvents : EventSource
{
    public static readonly FrameEvents Log = new();

    [Event(1, Level = EventLevel.Informational)]
    public void FrameEnd(string scene, int steady) => WriteEvent(1, scene, steady);
}
