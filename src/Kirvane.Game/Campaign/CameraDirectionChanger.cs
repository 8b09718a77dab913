using System.Numerics;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Game.Campaign;

/// <summary>
/// A volume along the level's path: when the player walks in it sets the camera's basic viewing direction and,
/// the first time, turns the view to it over <see cref="turnDuration"/> seconds. Walking in again (back and
/// forth over it) writes the same direction and turns nothing.
/// </summary>
public sealed class CameraDirectionChanger : ExtendedBehaviour
{
    public LayerTriggerDetecter? cameraTriggerDetecter;
    public Vector3 resultDirection = MathEx.Forward;

    /// <summary>Seconds of the camera's clock the turn takes.</summary>
    public float turnDuration = 0.6f;

    // These two only shape the editing gizmo.
    public float lineLength = 4f;
    public Vector3 lineOffset;

    private bool _subscribed;
    private bool _turned;

    /// <summary>The changer has turned the view (it does so once).</summary>
    public bool HasTurned => _turned;

    public override void Init()
    {
        if (cameraTriggerDetecter != null && !_subscribed)
        {
            cameraTriggerDetecter.OnTrigger += ChangeCameraBasicDirection;
            _subscribed = true;
        }
    }

    public void ChangeCameraBasicDirection()
    {
        var camera = PlayerCamera.I;
        if (camera == null)
        {
            return;
        }

        camera.BasicDirection = resultDirection;
        if (_turned)
        {
            return;
        }

        _turned = true;
        if (camera.TurnTo(resultDirection, turnDuration))
        {
            Counters.Add("game.camera_turns");
        }
    }

    protected override void OnDestroy()
    {
        if (cameraTriggerDetecter != null && _subscribed)
        {
            cameraTriggerDetecter.OnTrigger -= ChangeCameraBasicDirection;
        }
    }
}
