using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Detectors;

namespace Kirvane.Game.Campaign;

/// <summary>The camera's animation at the level's end. The level plays none yet; entering its volume does nothing.</summary>
public sealed class FinishCameraAnimator : ExtendedBehaviour
{
    public LayerTriggerDetecter? cameraTriggerDetecter;

    public override void Init()
    {
        if (cameraTriggerDetecter != null)
        {
            cameraTriggerDetecter.OnTrigger += PlayFinishAnimation;
        }
    }

    public void PlayFinishAnimation()
    {
    }
}
