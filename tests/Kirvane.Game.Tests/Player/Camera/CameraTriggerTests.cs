/*
 * Follows one trigger crossing from the detector to the camera, then checks the positions the
 * container reports. The scene links a LayerTriggerDetecter to a CameraDirectionChanger and hands
 * that changer and a FinishCameraAnimator to the container. The test calls OnTriggerEnter itself
 * instead of moving bodies through the physics, after container.Init has run.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Physics;
using Kirvane.Game.Campaign;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Player.Camera;
using Xunit;

namespace Kirvane.Game.Tests.Player.Camera;

public sealed class CameraTriggerTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void WalkingIntoAChangerTurnsTheBasicDirectionAndTheContainerListsChangersInPathOrder()
    {
        CameraTriggersContainer container = null!;
        LayerTriggerDetecter detecter = null!;
        PlayerCamera camera = null!;
        _loop.Scenes.Register("t", _ =>
        {
            camera = new SceneObject("camera").AddComponent<PlayerCamera>();
            var a = new SceneObject("a");
            a.Transform.Position = new Vector3(0, 0, 5);
            detecter = a.AddComponent<LayerTriggerDetecter>();
            // Only bit 9 is set, so the collider on layer 3 is ignored and the one on layer 9 gets
            // through.
            detecter.layerMask = 1 << 9;
            var changer = a.AddComponent<CameraDirectionChanger>();
            changer.cameraTriggerDetecter = detecter;
            changer.resultDirection = new Vector3(1, 0, 0);
            var b = new SceneObject("b");
            b.Transform.Position = new Vector3(4, 0, 9);
            var finish = b.AddComponent<FinishCameraAnimator>();
            container = new SceneObject("container").AddComponent<CameraTriggersContainer>();
            container.cameraDirectionChangers = [changer];
            container.finishCameraAnimator = finish;
        });
        _loop.Scenes.LoadSceneNow("t");
        container.Init();
        var seen = new List<Vector3>();
        camera.OnBasicDirectionChanged += d => seen.Add(d);

        var other = new SceneObject("other") { Layer = 3 }.AddComponent<BoxCollider>();
        detecter.OnTriggerEnter(other);
        Assert.Empty(seen);
        var body = new SceneObject("player") { Layer = 9 }.AddComponent<BoxCollider>();
        detecter.OnTriggerEnter(body);
        // Comparing the whole list also proves that the event fired exactly once.
        Assert.Equal(new[] { new Vector3(1, 0, 0) }, seen);
        Assert.Equal(new Vector3(1, 0, 0), camera.BasicDirection);

        // The finish trigger at (4, 0, 9) is not part of this list, which holds the changer's
        // position alone.
        Assert.Equal(new[] { new Vector3(0, 0, 5) }, container.GetTriggerPositions());
        Assert.Equal(new Vector3(0, 0, 5), container.GetFirstTriggerPosition);
        // With no changers left, the first trigger position falls back to the finish animator's.
        container.cameraDirectionChangers = [];
        Assert.Equal(new Vector3(4, 0, 9), container.GetFirstTriggerPosition);
    }
}
