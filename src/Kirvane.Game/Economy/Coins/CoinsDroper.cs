using System.Collections;
using Kirvane.Engine.Core;
using Kirvane.Game.Enemies;
using Kirvane.Game.Player;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Economy.Coins;

/// <summary>
/// Drops its coins once: from a killed enemy (from the half that kept a body, or from where it lies when it
/// was killed without a cut), or when a coin safe opens.
/// </summary>
public sealed class CoinsDroper : EnemyModificator
{
    public int dropCount = 3;
    public float dropDelay = 0.15f;

    private Enemy? holderEnemy;
    private bool _isDropped;

    public bool IsDropped => _isDropped;

    public override void Init(Enemy enemy)
    {
        holderEnemy = enemy;
        enemy.OnDeath += OnDeath;
        if (enemy.Slicer != null)
        {
            enemy.Slicer.OnAfterSlice += OnAfterSlice;
        }
    }

    /// <summary>Starts the drop; a second call does nothing.</summary>
    public void DropCoins()
    {
        if (_isDropped)
        {
            return;
        }

        _isDropped = true;
        StartCoroutine(DropRoutine());
    }

    protected override void OnDestroy()
    {
        if (Component.Exists(holderEnemy))
        {
            holderEnemy!.OnDeath -= OnDeath;
            if (holderEnemy.Slicer != null)
            {
                holderEnemy.Slicer.OnAfterSlice -= OnAfterSlice;
            }
        }
    }

    private void OnDeath(Enemy enemy)
    {
        if (_isDropped)
        {
            return;
        }

        // A cut enemy dies before its halves are known: drop here only when this half kept a body.
        var ragdoll = enemy.Slicer?.GetModificator<SlicedObjectPusher>()?.RagdollObject;
        if (ragdoll == null || !ragdoll.IsEmpty())
        {
            DropCoins();
        }
    }

    private void OnAfterSlice(BaseSlicer negative, BaseSlicer positive)
    {
        // Both halves carry a copy of this dropper; only one of them may ever pay.
        var other = Component.Exists(positive) ? positive.GetComponent<Enemy>()?.GetModificator<CoinsDroper>() : null;
        if (ReferenceEquals(other, this))
        {
            other = null;
        }

        if (_isDropped)
        {
            if (other != null)
            {
                other._isDropped = true;
            }

            return;
        }

        if (other != null)
        {
            _isDropped = true;
            other.DropCoins();
        }
        else
        {
            DropCoins();
        }
    }

    private IEnumerator DropRoutine()
    {
        if (dropDelay > 0f)
        {
            yield return new WaitForSeconds(dropDelay);
        }

        var manager = CoinsManager.I;
        if (manager == null)
        {
            yield break;
        }

        for (var i = 0; i < dropCount; i++)
        {
            manager.DropCoin(GameObject);
        }
    }
}
