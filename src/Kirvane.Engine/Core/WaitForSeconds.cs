namespace Kirvane.Engine.Core;

/// <summary>Coroutine yield: resume after this many scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
