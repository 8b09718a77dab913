namespace Kirvane.Engine.Animation;

/// <summary>A key of a curve, placed at a time in its clip; lets the curve lookups work on any key type.</summary>
public interface ITimedKey
{
    /// <summary>Time of the key in seconds from the start of the clip.</summary>
    float Time { get; }
}
