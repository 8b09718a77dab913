using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Game.Enemies;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Game.Ui.Hud;

/// <summary>
/// Watches the living enemies near the player and puts an edge arrow on each one the player cannot see (off
/// screen or behind a wall). An arrow goes away when its enemy dies or comes into view.
/// </summary>
public sealed class HiddenEnemiesHandler : Behaviour
{
    public float handlingDelay = 0.5f;
    public AttentionPoint? attentionPointPref;
    public float maxDistanceToShowArrow = 14f;

    private List<AttentionPoint> attentionPoints = new();
    private WaitForSeconds? _delay;
    private Coroutine? _scan;
    private Coroutine? _move;
    private readonly Stack<AttentionPoint> _spare = new();
    private Action<AttentionPoint>? _release;

    public IReadOnlyList<AttentionPoint> Points => attentionPoints;

    /// <summary>Where the enemies come from: a level sets its current room's woken enemies; elsewhere the enemy manager's woken ones.</summary>
    public Func<IReadOnlyList<Enemy>>? enemiesSource;

    /// <summary>Arrows made when the screen is set up, so the first hidden enemies of a fight copy none.</summary>
    public int prewarm = 4;

    public void Init()
    {
        attentionPoints = new List<AttentionPoint>();
        _delay = new WaitForSeconds(handlingDelay);
        while (attentionPointPref != null && _spare.Count < prewarm)
        {
            var point = NewPoint();
            point.GameObject.SetActive(false);
            _spare.Push(point);
        }
    }

    public void StartHandling()
    {
        StopRoutines();
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        _scan = StartCoroutine(Scan());
        _move = StartCoroutine(MovePoints());
    }

    public void StopHandling()
    {
        StopRoutines();
        foreach (var p in attentionPoints)
        {
            if (p != null && !p.IsDestroyed)
            {
                if (p.Target != null)
                {
                    p.Target.underSupervision = false;
                }

                p.StopTargeting();
            }
        }

        attentionPoints.Clear();
    }

    protected override void OnDisable() => StopHandling();

    /// <summary>One pass of the scan: adds arrows for the enemies that need one now.</summary>
    public void ScanOnce()
    {
        var enemies = enemiesSource?.Invoke() ?? EnemyManager.I?.Enemies;
        var camera = PlayerCamera.I?.GetMainCamera;
        if (enemies == null || camera == null || attentionPointPref == null)
        {
            return;
        }

        var cam = camera.Transform.Position;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            // A dormant enemy (not yet woken by its room) is no threat to point at.
            if (enemy == null || enemy.IsDestroyed || !enemy.GameObject.ActiveInHierarchy || enemy.underSupervision || enemy.IsDead || enemy.CurrentTarget == null)
            {
                continue;
            }

            var d = enemy.Transform.Position - cam;
            if (new Vector2(d.X, d.Z).Length() >= maxDistanceToShowArrow)
            {
                continue;
            }

            if (enemy.IsVisible() && !enemy.IsBehindWall())
            {
                continue;
            }

            var point = TakePoint();
            point.GameObject.SetActive(true);
            point.Init(enemy);
            attentionPoints.Add(point);
        }
    }

    /// <summary>One frame of arrow moves: the first arrow whose enemy no longer needs it is removed.</summary>
    public void MoveOnce()
    {
        for (var i = 0; i < attentionPoints.Count; i++)
        {
            var p = attentionPoints[i];
            if (p == null || p.IsDestroyed || !p.TryMove())
            {
                p?.StopTargeting();
                attentionPoints.RemoveAt(i);
                return;
            }
        }
    }

    // Arrows come and go all through a fight; a finished one waits, switched off, for the next hidden enemy.
    private AttentionPoint TakePoint()
    {
        while (_spare.Count > 0)
        {
            var spare = _spare.Pop();
            if (Component.Exists(spare))
            {
                return spare;
            }
        }

        return NewPoint();
    }

    private AttentionPoint NewPoint()
    {
        var point = SceneObject.Instantiate(attentionPointPref!, Transform);
        point.released = _release ??= Release;
        return point;
    }

    private void Release(AttentionPoint point)
    {
        point.GameObject.SetActive(false);
        _spare.Push(point);
    }

    private void StopRoutines()
    {
        StopCoroutine(_scan);
        StopCoroutine(_move);
        _scan = null;
        _move = null;
    }

    private IEnumerator Scan()
    {
        _delay ??= new WaitForSeconds(handlingDelay);
        while (true)
        {
            yield return _delay;
            ScanOnce();
        }
    }

    private IEnumerator MovePoints()
    {
        while (true)
        {
            MoveOnce();
            yield return null;
        }
    }
}
