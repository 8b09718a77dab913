using Kirvane.Engine.UI;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Player.Input;

/// <summary>Turns swipe angles handed to it into angle and direction notices; its object's hit area receives touches.</summary>
public sealed class SwipeDetecter : Singleton<SwipeDetecter>
{
    public event Action<SwipeType> OnTypedSwipe = static _ => { };

    public event Action<float> OnAngledSwipe = static _ => { };


    public void DetectSwipe(float angle) => OnAngledSwipe(angle);

    public void DetectReleaseSwipe(float angle)
    {
        OnAngledSwipe(angle);
        OnTypedSwipe(GetSwipeType(angle));
    }

    public static SwipeType GetSwipeType(float angle) => SwipeAngles.GetSwipeType(angle);

    /// <summary>Switches the image on this object, the hit area that receives touches.</summary>
    public void Toggle(bool isOn)
    {
        var hitArea = GetComponent<Image>();
        if (hitArea != null)
        {
            hitArea.Enabled = isOn;
        }
    }
}
