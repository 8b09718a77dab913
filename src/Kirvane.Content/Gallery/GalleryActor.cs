using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Content.Gallery;

/// <summary>Plays a character through its states in turn, the way enemies drive their animators.</summary>
public sealed class GalleryActor : Behaviour
{
    private static readonly string[] MeleeSequence =
    [
        EnemyAnimatorParameters.Idle, EnemyAnimatorParameters.Follow, EnemyAnimatorParameters.Attack, EnemyAnimatorParameters.Attack,
        EnemyAnimatorParameters.Idle, EnemyAnimatorParameters.Attack, EnemyAnimatorParameters.Disabled, EnemyAnimatorParameters.Enabled,
    ];

    private static readonly int AttackChanceHash = Animator.StringToHash(EnemyAnimatorParameters.AttackChance);

    public Animator? Animator;
    public CharacterRig? Rig;

    /// <summary>Blows and shots seen so far (the gallery shows the events arrive).</summary>
    [NotCopied]
    public int Blows;
    public float StepSeconds = 2.2f;
    public float Phase;

    /// <summary>Set when the figure was dropped; the sequence stops.</summary>
    [NotCopied]
    public bool Dropped;

    private float _clock;
    private int _step;

    protected override void Start() => _clock = Phase;

    protected override void Update()
    {
        if (Animator == null || Dropped)
        {
            return;
        }

        _clock += LocalTime.DeltaOf(GameObject);
        if (_clock < StepSeconds)
        {
            return;
        }

        _clock = 0f;
        var trigger = MeleeSequence[_step % MeleeSequence.Length];
        _step++;
        if (trigger == EnemyAnimatorParameters.Attack)
        {
            Animator.SetFloat(AttackChanceHash, Rng.Range(0f, 1f));
        }

        Animator.SetTrigger(trigger);
    }

    // Animation events, as an enemy would receive them: the swing lights the weapon trail, the blow ends it,
    // the shot sends a bullet from the muzzle.
    public void OnBeforeAttack()
    {
        var trail = WeaponTrail();
        if (trail != null)
        {
            trail.Clear();
            trail.Emitting = true;
        }
    }

    public void Attack()
    {
        Blows++;
        var trail = WeaponTrail();
        if (trail != null)
        {
            trail.Emitting = false;
        }
    }

    public void OnShootAnimationEvent()
    {
        Blows++;
        var muzzle = Rig?.BulletSpawnPoint;
        if (muzzle == null)
        {
            return;
        }

        var bullet = SceneObject.Instantiate(Props.PropTemplates.Get(Props.PropKind.EnemyBullet), muzzle.Position, muzzle.Rotation);
        bullet.AddComponent<GalleryBullet>().Velocity = muzzle.Forward * 6f;
    }

    private Engine.Rendering.TrailRenderer? _trail;

    private Engine.Rendering.TrailRenderer? WeaponTrail()
    {
        if (_trail != null || Rig?.WeaponTrailBase == null)
        {
            return _trail;
        }

        _trail = Rig.WeaponTrailBase.GameObject.AddComponent<Engine.Rendering.TrailRenderer>();
        _trail.Tip = Rig.WeaponTrailTip;
        _trail.Material = Kit.KitMaterials.Additive(Engine.Rendering.Color.White);
        _trail.StartColor = new Engine.Rendering.Color(1f, 1f, 1f, 0.7f);
        _trail.EndColor = Rig.Palette != null ? Rig.Palette.Rim.WithAlpha(0f) : new Engine.Rendering.Color(1f, 1f, 1f, 0f);
        _trail.Lifetime = 0.2f;
        _trail.Emitting = false;
        return _trail;
    }

    /// <summary>Ends the sequence with death.</summary>
    public void Drop()
    {
        if (Animator == null || Dropped)
        {
            return;
        }

        Dropped = true;
        var ragdoll = GetComponent<Ragdoll>();
        if (ragdoll != null)
        {
            // A shove backwards, a little to one side, as a blow would.
            ragdoll.Drop(Transform.TransformDirection(new Vector3(Rng.Range(-0.4f, 0.4f), 0.3f, -1f)) * (Rig?.Mass ?? 70f) * 0.06f);
            // Every other plate flies off.
            var plates = Rig?.ArmourPlates ?? [];
            for (var i = 0; i < plates.Length; i += 2)
            {
                plates[i].GetComponent<ArmourPiece>()?.Detach(Rng.OnUnitSphere * 3f + new Vector3(0, 4f, 0));
            }
        }
        else
        {
            Animator.SetTrigger(EnemyAnimatorParameters.Dead);
        }
    }

    /// <summary>Stands the figure up again and resumes its sequence.</summary>
    public void StandUp()
    {
        if (!Dropped)
        {
            return;
        }

        Dropped = false;
        GetComponent<Ragdoll>()?.Restore();
        foreach (var plate in Rig?.ArmourPlates ?? [])
        {
            plate.GetComponent<ArmourPiece>()?.Reattach();
        }

        Animator?.Play(EnemyAnimatorParameters.Idle);
    }
}
