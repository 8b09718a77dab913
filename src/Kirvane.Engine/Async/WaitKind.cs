namespace Kirvane.Engine.Async;

/// <summary>What a <see cref="FrameWait"/> waits for.</summary>
internal enum WaitKind
{
    Frames,
    ScaledDelay,
    UnscaledDelay,
    Until,
    While,
    EndOfFrame,
    Tween,
}
