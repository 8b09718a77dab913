using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Input;

namespace Kirvane.Game.Campaign;

/// <summary>
/// The camera's look at the level's end. Its volume lies on the finish platform: when the player steps in with no
/// enemy of the last room left alive, the view turns round against the volume's forward, back over the cleared
/// room, while the camera rises and draws back a little; walking stops, since the level is won. Once a level.
/// Stepping in while the last room still fights does nothing, so the look never takes the view in a fight.
/// </summary>
public sealed class FinishCameraAnimator : ExtendedBehaviour
{
    public LayerTriggerDetecter? cameraTriggerDetecter;

    /// <summary>The room the finish stands in; without one the look plays on the first crossing.</summary>
    public Room? room;

    /// <summary>Seconds of the camera's clock the look takes.</summary>
    public float duration = 1.4f;

    /// <summary>Metres the camera rises and draws back over the look.</summary>
    public float rise = 0.5f;
    public float pullBack = 0.8f;

    private bool _subscribed;
    private bool _played;

    public bool IsPlayed => _played;

    public override void Init()
    {
        if (cameraTriggerDetecter != null && !_subscribed)
        {
            cameraTriggerDetecter.OnTrigger += PlayFinishAnimation;
            _subscribed = true;
        }
    }

    public void PlayFinishAnimation()
    {
        if (_played || (Component.Exists(room) && room!.GetEnemiesInRoomCount() > 0))
        {
            return;
        }

        var camera = PlayerCamera.I;
        if (camera == null)
        {
            return;
        }

        _played = true;
        camera.PlayFinishLook(-Transform.Forward, rise, pullBack, duration);

        // The stick's forward now points back into the room; the level is won, so nothing walks any more.
        FloatingJoystick.I?.SetControlEnabled(false);
        Counters.Add("game.finish_camera_looks");
    }

    protected override void OnDestroy()
    {
        if (cameraTriggerDetecter != null && _subscribed)
        {
            cameraTriggerDetecter.OnTrigger -= PlayFinishAnimation;
        }
    }
}
