using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Utils;

namespace Kirvane.Game.Economy.Coins;

/// <summary>
/// Throws coins into the room and flies their on-screen copies to the counter; the money grows when one arrives.
/// Coins come from a pool warmed when the level starts (sized to what its droppers can throw) and a big drop is
/// thrown over a few frames, so a crowd killed at once costs no burst of new bodies.
/// </summary>
public sealed class CoinsManager : Singleton<CoinsManager>, ITickable
{
    /// <summary>Physical coins thrown.</summary>
    public const string DroppedCounter = "game.coins_dropped";

    /// <summary>Thrown coins whose money arrived (less than thrown only by coins still on their way when a scene closed).</summary>
    public const string PaidCounter = "game.coins_paid";

    public Coin? coinPrefab;
    public CoinUI? coinUIPrefab;
    public float moveDelay = 0.9f;
    public float dropForce = 5f;
    public float dropAngularSpeed = 12f;
    public int dropDensity = 3;
    public int moneyFromCoin = 5;

    /// <summary>Coins thrown per second while a drop is queued (at least one per frame).</summary>
    public float coinsPerSecond = 720f;

    /// <summary>Most coins thrown in one frame, whatever the frame's length.</summary>
    public int maxCoinsPerFrame = 24;

    /// <summary>Most coins made ahead when the level starts; a bigger drop grows the pool.</summary>
    public int maxPrewarm = 240;

    private Pool<CoinUI>? coinsUIPool;
    private Pool<Coin>? _coinsPool;
    private bool _prewarmed;
    private float _allowance;

    // Queues are sized ahead and hold structs: queuing a coin allocates nothing.
    private readonly Queue<Vector3> _toThrow = new(256);
    private readonly List<PendingDrop> _pendingDrops = new(64);
    private readonly List<Coin> _flying = new(256);
    private readonly List<Coin> _leaving = new(64);
    private readonly List<CoinsDroper> _droppers = new();

    private struct PendingDrop
    {
        public CoinsDroper? Source;
        public Vector3 At;
        public int Count;
        public float DueAt;
    }

    public int GetMoneyFromCoin => moneyFromCoin;

    /// <summary>Coins waiting in the pool.</summary>
    public int IdleCoins => _coinsPool?.IdleCount ?? 0;

    /// <summary>The clock coins are timed on (scaled game time, as a coroutine's wait).</summary>
    internal static float Now => Kirvane.Engine.Timing.Time.TimeSinceStart;

    public override void Init()
    {
    }

    protected override void Start()
    {
        var layer = Views.Find<IMoneyView>()?.CoinsLayer;
        if (coinUIPrefab != null)
        {
            coinsUIPool = new Pool<CoinUI>(coinUIPrefab, 1, layer);
        }

        Singleton<StarterBehaviour>.I?.AddTickable(this);
    }

    protected override void OnDestroy()
    {
        Singleton<StarterBehaviour>.I?.RemoveTickable(this);
        base.OnDestroy();
    }

    /// <summary>One coin's money; without a coin manager the default amount.</summary>
    internal static void Pay()
    {
        Counters.Add(PaidCounter);
        MoneyDistributor.I?.AddMoney(I?.moneyFromCoin ?? 5);
    }

    public void DropCoin(SceneObject dropper)
    {
        if (dropper == null || dropper.IsDestroyed)
        {
            return;
        }

        DropCoin(dropper.Transform.Position);
    }

    /// <summary>One coin thrown from <paramref name="at"/> (in this frame or one of the next few).</summary>
    public void DropCoin(Vector3 at)
    {
        if (coinPrefab != null)
        {
            _toThrow.Enqueue(at);
            Singleton<StarterBehaviour>.I?.AddTickable(this);
        }
    }

    /// <summary>
    /// <paramref name="count"/> coins thrown after <paramref name="delay"/> seconds from where <paramref name="source"/>
    /// is then (from <paramref name="at"/> when it is gone or switched off).
    /// </summary>
    internal void DropCoinsLater(CoinsDroper source, Vector3 at, int count, float delay)
    {
        if (coinPrefab == null || count <= 0)
        {
            return;
        }

        _pendingDrops.Add(new PendingDrop { Source = source, At = at, Count = count, DueAt = Now + MathF.Max(0f, delay) });
        Singleton<StarterBehaviour>.I?.AddTickable(this);
    }

    public override void Tick(float deltaTime)
    {
        if (!_prewarmed)
        {
            Prewarm();
        }

        var now = Now;
        for (var i = _pendingDrops.Count - 1; i >= 0; i--)
        {
            var drop = _pendingDrops[i];
            if (now < drop.DueAt)
            {
                continue;
            }

            _pendingDrops.RemoveAt(i);
            var source = drop.Source;
            var from = Component.Exists(source) && source!.GameObject.ActiveInHierarchy ? source.Transform.Position : drop.At;
            for (var c = 0; c < drop.Count; c++)
            {
                DropCoin(from);
            }
        }

        ThrowQueued(deltaTime);

        for (var i = _flying.Count - 1; i >= 0; i--)
        {
            var coin = _flying[i];
            if (!Component.Exists(coin) || !coin.Flying)
            {
                RemoveAtSwap(_flying, i);
                continue;
            }

            if (now >= coin.AnimateAt)
            {
                coin.Flying = false;
                RemoveAtSwap(_flying, i);
                coin.Animate();
            }
        }

        for (var i = _leaving.Count - 1; i >= 0; i--)
        {
            var coin = _leaving[i];
            if (!Component.Exists(coin) || !coin.IsLeaving || coin.TickLeave(now))
            {
                RemoveAtSwap(_leaving, i);
            }
        }
    }

    public void SpawnUI(Vector3 position)
    {
        if (coinsUIPool == null)
        {
            Pay();
            return;
        }

        var coin = coinsUIPool.Get();
        var pool = coinsUIPool;
        coin.Animate(position, moneyFromCoin).OnComplete(() =>
        {
            Pay();
            if (!coin.IsDestroyed)
            {
                pool.Release(coin);
            }
        });
    }

    internal void WatchLeaving(Coin coin) => _leaving.Add(coin);

    /// <summary>Puts a paid coin back: still, kinematic and switched off until it is thrown again.</summary>
    internal void ReleaseCoin(Coin coin)
    {
        if (_coinsPool == null || coin.IsDestroyed)
        {
            SceneObject.Destroy(coin.GameObject);
            return;
        }

        coin.ResetForThrow();
        var body = coin.GetRigidbody;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }

        _coinsPool.Release(coin);
    }

    private void Prewarm()
    {
        _prewarmed = true;
        if (coinPrefab == null)
        {
            return;
        }

        // Enough for every dropper of the level up to a cap: rooms are fought one at a time.
        _droppers.Clear();
        GameObject.Scene?.FindObjectsOfType(_droppers, includeInactive: true);
        var wanted = 0;
        for (var i = 0; i < _droppers.Count; i++)
        {
            wanted += Math.Max(0, _droppers[i].dropCount);
        }

        _droppers.Clear();
        _coinsPool ??= new Pool<Coin>(coinPrefab, 0, null);
        var add = Math.Min(wanted, Math.Max(0, maxPrewarm)) - _coinsPool.IdleCount;
        for (var i = 0; i < add; i++)
        {
            // Its collider's shape made now too, so a crowd's coins thrown in one frame build less then.
            var coin = _coinsPool.Spawn();
            coin.GetRigidbody?.Prepare();
            _coinsPool.Release(coin);
        }
    }

    private void ThrowQueued(float deltaTime)
    {
        if (_toThrow.Count == 0)
        {
            _allowance = 0f;
            return;
        }

        _allowance = MathF.Min(_allowance + coinsPerSecond * MathF.Max(0f, deltaTime), Math.Max(1, maxCoinsPerFrame));
        var n = Math.Max(1, (int)_allowance);
        n = Math.Min(n, _toThrow.Count);
        _allowance = MathF.Max(0f, _allowance - n);
        for (var i = 0; i < n; i++)
        {
            Throw(_toThrow.Dequeue());
        }
    }

    private void Throw(Vector3 at)
    {
        _coinsPool ??= new Pool<Coin>(coinPrefab!, 0, null);
        var coin = _coinsPool.Get(isActivate: false);
        coin.ResetForThrow();
        coin.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        coin.Transform.LocalScale = coinPrefab!.Transform.LocalScale;
        coin.GameObject.SetActive(true);
        Counters.Add(DroppedCounter);
        var d = Math.Max(1, dropDensity);
        var direction = Vector3.Normalize(new Vector3(Rng.Range(-d, d), d, Rng.Range(-d, d)));
        var body = coin.GetRigidbody;
        if (body != null)
        {
            body.IsKinematic = false;
            body.AngularVelocity = direction * dropAngularSpeed;
            body.Velocity = direction * dropForce;
        }

        coin.AnimateAt = Now + moveDelay;
        coin.Flying = true;
        _flying.Add(coin);
    }

    private static void RemoveAtSwap(List<Coin> list, int i)
    {
        var last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }
}
