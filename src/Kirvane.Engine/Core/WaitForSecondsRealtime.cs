namespace Kirvane.Engine.Core;

/// <summary>Coroutine yield: resume after this many unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
