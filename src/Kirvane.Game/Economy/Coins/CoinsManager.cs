using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Utils;

namespace Kirvane.Game.Economy.Coins;

/// <summary>Throws coins into the room and flies their on-screen copies to the counter; the money grows when one arrives.</summary>
public sealed class CoinsManager : Singleton<CoinsManager>
{
    /// <summary>Physical coins thrown.</summary>
    public const string DroppedCounter = "game.coins_dropped";

    public Coin? coinPrefab;
    public CoinUI? coinUIPrefab;
    public float moveDelay = 0.9f;
    public float dropForce = 5f;
    public float dropAngularSpeed = 12f;
    public int dropDensity = 3;
    public int moneyFromCoin = 5;

    private Pool<CoinUI>? coinsUIPool;

    public int GetMoneyFromCoin => moneyFromCoin;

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
    }

    /// <summary>One coin's money; without a coin manager the default amount.</summary>
    internal static void Pay() => MoneyDistributor.I?.AddMoney(I?.moneyFromCoin ?? 5);

    public void DropCoin(SceneObject dropper)
    {
        if (dropper == null || dropper.IsDestroyed)
        {
            return;
        }

        DropCoin(dropper.Transform.Position);
    }

    /// <summary>One coin thrown from <paramref name="at"/>.</summary>
    public void DropCoin(Vector3 at)
    {
        if (coinPrefab != null)
        {
            StartCoroutine(DropRoutine(at));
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

    private IEnumerator DropRoutine(Vector3 at)
    {
        var coin = SceneObject.Instantiate(coinPrefab!, at + new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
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

        yield return new WaitForSeconds(moveDelay);
        if (Component.Exists(coin))
        {
            coin.Animate();
        }
    }
}
