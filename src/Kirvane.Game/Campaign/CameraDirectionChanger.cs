using System.Numerics;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Game.Campaign;

/// <summary>A volume along the level's path that turns the camera's basic viewing direction when the player walks in.</summary>
public sealed class CameraDirectionChanger : ExtendedBehaviour
{
    public LayerTriggerDetecter? cameraTriggerDetecter;
    public Vector3 resultDirection = MathEx.Forward;

    // These two only shape the editing gizmo.
    public float lineLength = 4f;
    public Vector3 lineOffset;

    private bool _subscribed;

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
        if (camera != null)
        {
            camera.BasicDirection = resultDirection;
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
