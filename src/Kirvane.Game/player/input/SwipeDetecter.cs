using Kirvane.Engine.Core;
using Zendrik.SDK.Core;

namespace Zendrik.Kirvane.InputTool;

/// <summary>Turns swipe angles handed to it into angle and direction notices; its object's hit area receives touches.</summary>
public sealed class SwipeDetecter : Singleton<SwipeDetecter>
{
    public event Action<SwipeType> OnTypedSwipe = static _ => { };

    public event Action<float> OnAngledSwipe = static _ => { };

    /// <summary>The hit area on this object; toggled with <see cref="Toggle"/>.</summary>
    public Behaviour? hitArea;

    public void DetectSwipe(float angle) => OnAngledSwipe(angle);

    public void DetectReleaseSwipe(float angle)
    {
        OnAngledSwipe(angle);
        OnTypedSwipe(GetSwipeType(angle));
    }

    public static SwipeType GetSwipeType(float angle) => SwipeAngles.GetSwipeType(angle);

    public void Toggle(bool isOn)
    {
        if (Component.Exists(hitArea))
        {
            hitArea!.Enabled = isOn;
        }
    }
}
