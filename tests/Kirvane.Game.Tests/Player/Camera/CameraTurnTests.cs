using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Game.Campaign;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Tests.Campaign;
using Xunit;

namespace Kirvane.Game.Tests.Player.Camera;

/// <summary>
/// A player with a pitched camera and no camera path (so nothing but an authored turn moves the view), a
/// direction changer that looks along +x, and a finish look in a room with one enemy.
/// </summary>
public sealed class CameraTurnTests : IDisposable
{
    private const int PlayerLayer = 9;
    private const float Pitch = 10f;
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private PlayerCamera _camera = null!;
    private CameraDirectionChanger _changer = null!;
    private FinishCameraAnimator _finish = null!;
    private Room _room = null!;
    private StubEnemy _enemy = null!;
    private Collider _body = null!;
    private CameraTriggersContainer _container = null!;

    public CameraTurnTests()
    {
        _loop.Scenes.Register("turns", _ =>
        {
            var player = new SceneObject("player") { Layer = PlayerLayer }.AddComponent<Kirvane.Game.Player.Player>();
            _body = player.GameObject.AddComponent<SphereCollider>();
            var cam = player.GameObject.CreateChild("camera", new Vector3(0, 1.6f, 0));
            cam.Transform.LocalRotation = MathEx.FromEuler(Pitch, 0f, 0f);
            _camera = cam.AddComponent<PlayerCamera>();

            var volume = new SceneObject("turn") { Layer = 2 };
            var detecter = volume.AddComponent<LayerTriggerDetecter>();
            detecter.layerMask = 1 << PlayerLayer;
            _changer = volume.AddComponent<CameraDirectionChanger>();
            _changer.cameraTriggerDetecter = detecter;
            _changer.resultDirection = new Vector3(1, 0, 0);
            _changer.turnDuration = 0.6f;

            _room = new SceneObject("last room").AddComponent<Room>();
            var group = _room.GameObject.CreateChild("group").AddComponent<EnemyGroup>();
            _enemy = group.GameObject.CreateChild("enemy").AddComponent<StubEnemy>();
            group.enemies = [_enemy];
            _room.enemyGroups = [group];

            var end = new SceneObject("finish");
            end.Transform.Rotation = MathEx.FromEuler(0f, -90f, 0f);
            var finishDetecter = end.AddComponent<LayerTriggerDetecter>();
            finishDetecter.layerMask = 1 << PlayerLayer;
            _finish = end.AddComponent<FinishCameraAnimator>();
            _finish.cameraTriggerDetecter = finishDetecter;
            _finish.room = _room;
            _container = new SceneObject("camera triggers").AddComponent<CameraTriggersContainer>();
            _container.cameraDirectionChangers = [_changer];
            _container.finishCameraAnimator = _finish;
        });
        _loop.Scenes.LoadSceneNow("turns");
        _camera.Init();
        _room.Init();
        _container.Init();
    }

    public void Dispose() => _loop.Dispose();

    private float Yaw => MathEx.ToEuler(_camera.Transform.Rotation).Y;

    private static float Eased(float t, float duration) => 90f * (1f - MathF.Cos(MathF.PI * MathEx.Clamp01(t / duration))) * 0.5f;

    private void Cross(LayerTriggerDetecter? detecter) => detecter!.OnTriggerEnter(_body);

    // Ticks the camera for whole frames of dt until about `seconds` more have passed; gives the frames ticked.
    private int Tick(float dt, float seconds)
    {
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            _camera.LateTick(dt);
            Assert.Equal(Pitch, MathEx.ToEuler(_camera.Transform.LocalRotation).X, 2);
        }

        return frames;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(240)]
    public void CrossingAChangerTurnsTheViewToItsDirectionOverItsDurationAtAnyFrameRate(int fps)
    {
        var dt = 1f / fps;
        Cross(_changer.cameraTriggerDetecter);
        Assert.True(_camera.IsTurning);
        Assert.Equal(new Vector3(1, 0, 0), _camera.BasicDirection);

        // Sampled where every rate has a frame: the eased heading is the same function of time at all of them.
        for (var k = 1; k <= 6; k++)
        {
            Tick(dt, 0.1f);
            Assert.Equal(Eased(k * 0.1f, 0.6f), MathEx.DeltaAngle(0f, Yaw), 1);
        }

        Assert.False(_camera.IsTurning);
        Tick(dt, 0.5f);
        Assert.Equal(90f, MathEx.DeltaAngle(0f, Yaw), 2);

        // "Forward" on the stick is the view's new heading.
        var step = TestPlayerController.Step(new Vector2(0f, 1f), _camera.Rotation, 3f, 1f, dt, out var moves);
        Assert.True(moves);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), Vector3.Normalize(step)) < 1e-3f, step.ToString());
    }

    [Fact]
    public void CrossingAChangerAgainDuringOrAfterItsTurnTurnsNothingMore()
    {
        var writes = 0;
        _camera.OnBasicDirectionChanged += _ => writes++;
        Cross(_changer.cameraTriggerDetecter);
        Tick(1f / 60f, 0.3f);

        // Back over it mid-turn: the turn goes on as it was and still ends at 0.6 s.
        Cross(_changer.cameraTriggerDetecter);
        Tick(1f / 60f, 0.3f);
        Assert.False(_camera.IsTurning);
        Assert.Equal(90f, MathEx.DeltaAngle(0f, Yaw), 2);

        // The steering has since looked elsewhere; a third crossing leaves the view alone.
        _camera.Transform.Rotation = MathEx.FromEuler(Pitch, 30f, 0f);
        Cross(_changer.cameraTriggerDetecter);
        Assert.False(_camera.IsTurning);
        Tick(1f / 60f, 0.5f);
        Assert.Equal(30f, MathEx.DeltaAngle(0f, Yaw), 2);
        Assert.Equal(3, writes);
        Assert.True(_changer.HasTurned);
    }

    [Fact]
    public void TheFinishLookWaitsForTheLastRoomToBeClearedAndPlaysOnce()
    {
        var rest = _camera.Transform.LocalPosition;
        Cross(_finish.cameraTriggerDetecter);
        Assert.False(_finish.IsPlayed);
        Assert.False(_camera.IsTurning);

        _enemy.Die();
        Cross(_finish.cameraTriggerDetecter);
        Assert.True(_finish.IsPlayed);
        Assert.True(_camera.IsTurning);
        Tick(1f / 60f, _finish.duration + 0.2f);

        // The finish faces -x: the view turns round to +x, back over the room, and the camera rises and draws
        // back against that heading, toward -x.
        Assert.Equal(90f, MathEx.DeltaAngle(0f, Yaw), 2);
        var moved = _camera.Transform.LocalPosition - rest;
        Assert.Equal(_finish.rise, moved.Y, 3);
        Assert.Equal(-_finish.pullBack, moved.X, 3);

        // Crossing again does not play it a second time, however the view has turned since.
        _camera.Transform.Rotation = MathEx.FromEuler(Pitch, 0f, 0f);
        Cross(_finish.cameraTriggerDetecter);
        Assert.False(_camera.IsTurning);
        Tick(1f / 60f, 0.5f);
        Assert.Equal(0f, MathEx.DeltaAngle(0f, Yaw), 2);
        Assert.Equal(moved, _camera.Transform.LocalPosition - rest);
    }

    [Fact]
    public void TheBossObserverPointTakesTheViewOverFromATurn()
    {
        Cross(_changer.cameraTriggerDetecter);
        Tick(1f / 60f, 0.2f);
        var observer = new SceneObject("observer").AddComponent<PlayerCameraObserverPoint>();
        observer.Transform.Position = new Vector3(0, 1.6f, 5f);
        observer.offsetPosition = new Vector3(0, 0, -5f);
        _camera.ObserverPoint = observer;
        _camera.LateTick(1f / 60f);
        Assert.False(_camera.IsTurning);
    }
}
