using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame.Timers;
using Timer = Kirvane.Game.Frame.Timers.Timer;

namespace Kirvane.Game.Slicing;

/// <summary>
/// A set of bodies and colliders that normally follows its object (kinematic, colliders off) and tumbles under
/// physics when switched on. With automatic deactivation it switches itself off once at rest or after a time
/// limit, so debris does not keep the physics busy. After a cut some listed bodies may be missing on this piece.
/// </summary>
public sealed class RagdollObject : Behaviour
{
    public List<Rigidbody?> rigidbodies = new();
    public List<Collider?> colliders = new();
    public bool isAutoDeactivating;
    public RagdollDeactivatingData deactivatingData = RagdollDeactivatingData.Default;

    private Timer? _checkDelayTimer;
    private Timer? _ragdollCheckTimer;
    private readonly List<bool> _warmGravity = new();
    private bool _warming;

    public event Action OnDeactivate = static () => { };

    public IReadOnlyList<Collider?> GetColliders => colliders;

    public bool IsActive { get; private set; }

    public RagdollObject SetRagdollActive(bool isActive)
    {
        SetWarming(false);
        IsActive = isActive;
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var b = rigidbodies[i];
            if (Component.Exists(b))
            {
                b!.IsKinematic = !isActive;
            }
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Component.Exists(c))
            {
                c!.Enabled = isActive;
            }
        }

        if (isActive && isAutoDeactivating)
        {
            var timers = TimerDistributor.I;
            if (timers != null)
            {
                _ragdollCheckTimer ??= timers.GenerateTimer(MathF.Max(deactivatingData.ragdollCheckCooldown, 0.001f), RestCheck, isRepeatable: true);
                _checkDelayTimer ??= timers.GenerateTimer(MathF.Max(deactivatingData.checkDelay, 0.001f), StartChecks);
                _checkDelayTimer.Update().Run();
            }

            deactivatingData.ragdollStartTime = Time.TimeSinceStart;
        }

        return this;
    }

    /// <summary>
    /// Lets the physics meet these bodies for a moment without their falling: bodies under physics but without
    /// gravity, colliders on, so its contact and island storage grows at a level's start instead of in the frame a
    /// crowd first falls. <see cref="IsActive"/> and the rest timers are left alone; switching the ragdoll on or off
    /// ends the warm-up too.
    /// </summary>
    public void SetWarming(bool warming)
    {
        if (warming == _warming || (warming && IsActive))
        {
            return;
        }

        _warming = warming;
        if (warming)
        {
            _warmGravity.Clear();
        }

        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var b = rigidbodies[i];
            if (warming)
            {
                _warmGravity.Add(!Component.Exists(b) || b!.UseGravity);
            }

            if (!Component.Exists(b))
            {
                continue;
            }

            if (warming)
            {
                b!.UseGravity = false;
                b.Velocity = Vector3.Zero;
                b.IsKinematic = false;
            }
            else
            {
                b!.IsKinematic = !IsActive;
                if (i < _warmGravity.Count)
                {
                    b.UseGravity = _warmGravity[i];
                }
            }
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Component.Exists(c))
            {
                c!.Enabled = warming || IsActive;
            }
        }
    }

    public RagdollObject SetVelocity(Vector3 velocity)
    {
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var b = rigidbodies[i];
            if (Component.Exists(b))
            {
                b!.Velocity = velocity;
            }
        }

        return this;
    }

    /// <summary>Velocity of the first present body, or zero.</summary>
    public Vector3 GetVelocity()
    {
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var b = rigidbodies[i];
            if (Component.Exists(b))
            {
                return b!.Velocity;
            }
        }

        return Vector3.Zero;
    }

    /// <summary>True when no listed body is present on this piece (also for an empty list).</summary>
    public bool IsEmpty()
    {
        for (var i = 0; i < rigidbodies.Count; i++)
        {
            if (Component.Exists(rigidbodies[i]))
            {
                return false;
            }
        }

        return true;
    }

    public void Deactivate()
    {
        SetRagdollActive(false);
        OnDeactivate();
    }

    /// <summary>Fills <see cref="rigidbodies"/> with every body below this object whose layer is in the mask.</summary>
    public void E_FindRigidbodiesWithLayer(int layerMask)
    {
        rigidbodies.Clear();
        var found = GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        foreach (var b in found)
        {
            if (Layers.InMask(b.GameObject.Layer, layerMask))
            {
                rigidbodies.Add(b);
            }
        }
    }

    protected override void OnDestroy()
    {
        _checkDelayTimer?.Remove();
        _ragdollCheckTimer?.Remove();
        _checkDelayTimer = null;
        _ragdollCheckTimer = null;
    }

    private void StartChecks() => _ragdollCheckTimer?.Update().Run();

    private void RestCheck()
    {
        if (GetVelocity().Length() < deactivatingData.disableVelocityMagnitude ||
            Time.TimeSinceStart - deactivatingData.ragdollStartTime > deactivatingData.maxRagdollDuration)
        {
            Deactivate();
            _ragdollCheckTimer?.Pause().Update();
        }
    }
}
