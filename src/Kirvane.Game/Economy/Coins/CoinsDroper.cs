using Kirvane.Engine.Core;
using Kirvane.Engine.Slicing;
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

    // Between the start of a cut and its result the halves decide who pays; any other death pays here.
    private bool _beingCut;

    public bool IsDropped => _isDropped;

    public override void Init(Enemy enemy)
    {
        holderEnemy = enemy;
        enemy.OnDeath += OnDeath;
        if (enemy.Slicer != null)
        {
            enemy.Slicer.OnBeforeSlice += OnBeforeSlice;
            enemy.Slicer.OnBeforeActivatingSlice += OnSliceResult;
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

        // The coin manager keeps the wait, as it outlives whatever happens to this body in the meantime; the body
        // may be switched off by then (a frozen statue replaces it): the coins drop where it was at its death.
        CoinsManager.I?.DropCoinsLater(this, Transform.Position, dropCount, dropDelay);
    }

    protected override void OnDestroy()
    {
        if (Component.Exists(holderEnemy))
        {
            holderEnemy!.OnDeath -= OnDeath;
            if (holderEnemy.Slicer != null)
            {
                holderEnemy.Slicer.OnBeforeSlice -= OnBeforeSlice;
                holderEnemy.Slicer.OnBeforeActivatingSlice -= OnSliceResult;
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

        // A cut enemy dies before its halves are known: drop here only when this half kept a body. An enemy
        // killed without a cut (a barrel, a frozen statue whose bodies are gone) drops where it lies.
        var ragdoll = enemy.Slicer?.GetModificator<SlicedObjectPusher>()?.RagdollObject;
        if (!_beingCut || ragdoll == null || !ragdoll.IsEmpty())
        {
            DropCoins();
        }
    }

    private void OnBeforeSlice() => _beingCut = true;

    private void OnSliceResult(SliceOutcome outcome)
    {
        if (!outcome.Sliced)
        {
            _beingCut = false;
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
}
