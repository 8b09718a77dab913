namespace Kirvane.Engine.Core;

/// <summary>Coroutine yield: resume at the end of this frame, after late updates and before destroys and drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
