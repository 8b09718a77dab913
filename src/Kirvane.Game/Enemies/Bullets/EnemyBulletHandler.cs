using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Frame;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Weapon;

namespace Kirvane.Game.Enemies.Bullets;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// Keeps the list of missiles close to the player along the view, a bounded number of missiles per frame, and cuts
/// every close missile when a katana swing reaches its strike point, so the blade parries what it meets.
/// </summary>
public sealed class EnemyBulletHandler : Singleton<EnemyBulletHandler>, ITickable
{
    public float closeDistance = 2.5f;
    public int handlePerFrame = 8;
    public MainWeaponTweenAnimator? mainWeaponAnimator;

    private readonly List<EnemyBullet> _handled = new();
    private readonly List<EnemyBullet> closeBullets = new();
    private readonly List<EnemyBullet> _slicing = new();
    private Vector3 playerPositionCashed;
    private Vector3 playerForwardCashed;
    private int _cursor;
    private bool _subscribed;

    public IReadOnlyList<EnemyBullet> CloseBullets => closeBullets;

    public int HandledCount => _handled.Count;

    public override void Init()
    {
        mainWeaponAnimator ??= Player.I?.MainWeapon?.TweenAnimator;
        if (!_subscribed && Component.Exists(mainWeaponAnimator))
        {
            mainWeaponAnimator!.OnPointReachedEvent += SliceCloseBullets;
            _subscribed = true;
        }

        Singleton<StarterBehaviour>.I?.AddTickable(this);
    }

    public void AddToHandling(EnemyBullet bullet)
    {
        if (bullet != null && !_handled.Contains(bullet))
        {
            _handled.Add(bullet);
        }
    }

    public void RemoveFromHandling(EnemyBullet bullet)
    {
        var at = _handled.IndexOf(bullet);
        if (at >= 0)
        {
            _handled.RemoveAt(at);
            if (at < _cursor)
            {
                _cursor--;
            }
        }

        closeBullets.Remove(bullet);
    }

    public override void Tick(float deltaTime)
    {
        if (_handled.Count == 0)
        {
            return;
        }

        var player = Player.I;
        var camera = PlayerCamera.I;
        if (player != null)
        {
            playerPositionCashed = player.Transform.Position;
        }

        var f = camera != null ? camera.Forward : MathEx.Forward;
        playerForwardCashed = new Vector3(f.X, 0f, f.Z);

        var n = Math.Min(Math.Max(handlePerFrame, 1), _handled.Count);
        for (var k = 0; k < n && _handled.Count > 0; k++)
        {
            if (_cursor >= _handled.Count)
            {
                _cursor = 0;
            }

            var bullet = _handled[_cursor];
            if (!Component.Exists(bullet) || !bullet.GameObject.ActiveInHierarchy)
            {
                RemoveFromHandling(bullet);
                continue;
            }

            Handle(bullet);
            _cursor++;
        }
    }

    /// <summary>Close when the player-to-missile vector projected on the view is shorter than the distance, either side.</summary>
    public void Handle(EnemyBullet bullet)
    {
        var close = IsClose(bullet.Transform.Position, playerPositionCashed, playerForwardCashed, closeDistance);
        if (close)
        {
            if (!closeBullets.Contains(bullet))
            {
                closeBullets.Add(bullet);
            }
        }
        else
        {
            closeBullets.Remove(bullet);
        }
    }

    public static bool IsClose(Vector3 bullet, Vector3 player, Vector3 forward, float distance) =>
        MathEx.Project(bullet - player, forward).Length() < distance;

    /// <summary>Cuts every close missile along the plane of the last swing, through the missile.</summary>
    public void SliceCloseBullets()
    {
        if (closeBullets.Count == 0)
        {
            return;
        }

        var detector = Player.I?.MainWeapon?.SlicesDetector;
        var direction = detector != null ? detector.GetLastSliceDirection() : MathEx.Left;
        // A cut removes its missile from the list through the missile's slice handler, so walk a copy.
        _slicing.Clear();
        _slicing.AddRange(closeBullets);
        for (var i = 0; i < _slicing.Count; i++)
        {
            var bullet = _slicing[i];
            if (Component.Exists(bullet) && Component.Exists(bullet.Slicer))
            {
                bullet.Slicer!.Slice(GetSlicePlane(direction, bullet.Transform.Position));
            }
        }
    }

    public Plane GetSlicePlane(Vector3 sliceDirection, Vector3 slicePoint)
    {
        var f = PlayerCamera.I is { } cam ? cam.Forward : MathEx.Forward;
        var axis = MathEx.NormalizeSafe(new Vector3(f.X, 0f, f.Z), MathEx.Forward);
        var normal = MathEx.NormalizeSafe(Vector3.Transform(sliceDirection, MathEx.AngleAxis(90f, axis)), Vector3.UnitY);
        return new Plane(normal, -Vector3.Dot(normal, slicePoint));
    }

    protected override void OnDestroy()
    {
        if (_subscribed && Component.Exists(mainWeaponAnimator))
        {
            mainWeaponAnimator!.OnPointReachedEvent -= SliceCloseBullets;
        }

        Singleton<StarterBehaviour>.I?.RemoveTickable(this);
        base.OnDestroy();
    }
}
