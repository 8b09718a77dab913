namespace Kirvane.Engine.Tweens;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value again.</summary>
    Restart,

    /// <summary>Odd loops play backwards, so the value swings to and fro.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the last one ended (end + n × change).</summary>
    Incremental,
}
