using System.Numerics;
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Enemies;
using Kirvane.Game.Slicing;
using Kirvane.Game.Slicing.Fading;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Obstacles;

/// <summary>
/// A barrel that a strike never cuts: the strike sets it off. The blast kills the living enemies of the current
/// room within <see cref="Radius"/> and throws them outwards, throws the room's props, and sets off the room's other
/// barrels within the same radius. One blast handles at most <see cref="pushCountPerFrame"/> things a frame, so a
/// crowded room never stalls a frame. Victims are handled nearest the camera first, so the
/// <see cref="RagdollBudget"/>'s ragdolls go to the bodies the player sees best; the others play their death clip
/// and slide away from the blast as one piece. Variants change what happens to the enemies.
/// </summary>
public class ExplodingBarrel : Behaviour
{
    public BaseSlicer? baseSlicer;
    public SceneObject? unbrokenBarrel;
    public SceneObject? explodedBarrel;
    public SceneObject? triggerGo;
    public ParticleSystem? ExplosionFX;
    public float Radius = 4f;
    public float ExplosionMinMagnitude = 2f;
    public float ExplosionMaxMagnitude = 8f;
    public int pushCountPerFrame = 50;

    /// <summary>
    /// An animated victim slides along its push for as far as a thrown body would travel in this time; the slide
    /// eases out over <see cref="animatedSlideDuration"/>.
    /// </summary>
    public float animatedSlideTime = 0.12f;

    public float animatedSlideDuration = 0.35f;

    /// <summary>The longest slide of an animated victim, so one near the blast does not skate through a wall.</summary>
    public float animatedSlideMax = 0.9f;

    /// <summary>Set once; a barrel explodes only once.</summary>
    public bool exploded;

    protected Vector3 _positionCashed;

    private int _currentPushCount;
    private bool _initialised;
    private CancellationToken _token;
    private readonly List<Enemy> _victims = new();
    private readonly List<float> _victimDistances = new();

    /// <summary>Where the barrel stood when it went off.</summary>
    public Vector3 ExplosionPosition => _positionCashed;

    public bool Exploded => exploded;

    /// <summary>
    /// Speed given to a thing <paramref name="distance"/> from the centre: the maximum at the centre, the minimum
    /// at the rim.
    /// </summary>
    public static float PushSpeed(float distance, float radius, float min, float max) =>
        radius <= 0f ? min : min + (1f - distance / radius) * (max - min);

    /// <summary>The push along the ground away from the centre (zero straight above or below it).</summary>
    public static Vector3 PushVelocity(Vector3 fromCentre, float radius, float min, float max)
    {
        var distance = fromCentre.Length();
        var flat = new Vector3(fromCentre.X, 0f, fromCentre.Z);
        var direction = flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.Zero;
        return direction * PushSpeed(distance, radius, min, max);
    }

    /// <summary>Nearest first; equal distances keep their order.</summary>
    public static void SortByDistance(List<Enemy> enemies, Vector3 from, List<float> scratch)
    {
        scratch.Clear();
        for (var i = 0; i < enemies.Count; i++)
        {
            scratch.Add(Vector3.Distance(enemies[i].Transform.Position, from));
        }

        // Insertion sort: stable, and the lists are a room's worth at most.
        for (var i = 1; i < enemies.Count; i++)
        {
            var e = enemies[i];
            var d = scratch[i];
            var j = i - 1;
            while (j >= 0 && scratch[j] > d)
            {
                enemies[j + 1] = enemies[j];
                scratch[j + 1] = scratch[j];
                j--;
            }

            enemies[j + 1] = e;
            scratch[j + 1] = d;
        }
    }

    public virtual void Init()
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        if (Component.Exists(baseSlicer))
        {
            baseSlicer!.OnValidateSlice += ValidateStrike;
        }
        else
        {
            Log.Warning($"ExplodingBarrel '{Name}': no slicer; a strike cannot set it off");
        }

        // The blast's particle buffers now, not in the frames a crowd dies in.
        if (Component.Exists(ExplosionFX))
        {
            var systems = new List<ParticleSystem>();
            ExplosionFX!.GameObject.GetComponentsInChildren(systems, includeInactive: true);
            for (var i = 0; i < systems.Count; i++)
            {
                systems[i].ReserveParticles();
            }
        }

        // A barrel that starts while no room is current can still be struck, but no neighbour reaches it.
        ObstacleRooms.Current?.RegisterExplodingBarrel(this);
        RagdollBudget.WarmUp(ObstacleRooms.Current);
    }

    protected override void Start() => Init();

    /// <summary>
    /// Makes <paramref name="animator"/>'s fade materials ahead for every living enemy of the current room, so a
    /// blast that fades a crowd copies none in its frame.
    /// </summary>
    protected static void PrewarmFades(MaterialsFadingAnimator? animator)
    {
        var enemies = ObstacleRooms.Current?.GetAliveEnemies();
        if (animator == null || enemies == null)
        {
            return;
        }

        var slots = 0;
        for (var i = 0; i < enemies.Count; i++)
        {
            if (Component.Exists(enemies[i]))
            {
                slots += MaterialsFadingAnimator.SlotsOf(enemies[i].Graphics);
            }
        }

        animator.Prewarm(slots);
    }

    /// <summary>The sound of this barrel going off.</summary>
    protected virtual GameSound BlastSound => GameSound.BarrelBlast;

    protected virtual void OnExplode()
    {
    }

    protected virtual void OnAfterExplode()
    {
    }

    protected virtual async Task ExplodeTask()
    {
        await ExplodeEnemies();
        await ExplodeEnvironment();
        await ExplodeBarrels();
        OnAfterExplode();
    }

    /// <summary>Kills the enemy and throws it.</summary>
    protected virtual void ExplodeEnemy(Enemy enemy)
    {
        Kill(enemy);
        Fall(enemy, pushed: true);
    }

    /// <summary>
    /// Lets a dead enemy fall: as a ragdoll when the budget has a slot (thrown outwards when
    /// <paramref name="pushed"/>), else by its death clip, sliding along the push.
    /// </summary>
    protected void Fall(Enemy enemy, bool pushed)
    {
        var fromCentre = enemy.Transform.Position - _positionCashed;
        var push = pushed ? PushVelocity(fromCentre, Radius, ExplosionMinMagnitude, ExplosionMaxMagnitude) : Vector3.Zero;
        var ragdoll = enemy.RagdollObject;
        if (Component.Exists(ragdoll) && (ragdoll!.IsActive || RagdollBudget.TryTake(ragdoll)))
        {
            ragdoll.SetRagdollActive(true);
            if (pushed)
            {
                ragdoll.SetVelocity(push);
            }

            return;
        }

        enemy.PlayDeathClip();
        var slide = push * animatedSlideTime;
        var length = slide.Length();
        if (length < 0.01f)
        {
            return;
        }

        if (length > animatedSlideMax)
        {
            slide *= animatedSlideMax / length;
        }

        enemy.Transform.MoveTo(enemy.Transform.Position + slide, animatedSlideDuration, Ease.OutQuad);
    }

    protected virtual void ExplodeObstacle(Obstacle obstacle)
    {
    }

    /// <summary>Kills a living enemy and counts it as the barrels'.</summary>
    protected static void Kill(Enemy enemy)
    {
        if (enemy.IsDead)
        {
            return;
        }

        enemy.Die();
        Counters.Add("game.barrel_kills");
    }

    protected async Task ExplodeEnemies()
    {
        var room = ObstacleRooms.Current;
        if (room == null)
        {
            return;
        }

        var enemies = room.GetAliveEnemies();
        _victims.Clear();
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (Component.Exists(enemy) && enemy.State != EnemyState.Dead &&
                (enemy.Transform.Position - _positionCashed).Length() < Radius)
            {
                _victims.Add(enemy);
            }
        }

        SortByDistance(_victims, RagdollBudget.Viewpoint(_positionCashed), _victimDistances);
        for (var i = 0; i < _victims.Count; i++)
        {
            var enemy = _victims[i];

            // Another blast may have taken it while this one waited for the next frame.
            if (!Component.Exists(enemy) || enemy.State == EnemyState.Dead)
            {
                continue;
            }

            ExplodeEnemy(enemy);
            if (CountHandled())
            {
                await Await.NextFrame(_token);
            }
        }
    }

    protected async Task ExplodeEnvironment()
    {
        var room = ObstacleRooms.Current;
        if (room == null)
        {
            return;
        }

        var obstacles = room.Obstacles;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            if (!Component.Exists(obstacle))
            {
                continue;
            }

            var v = obstacle.Transform.Position - _positionCashed;
            if (v.Length() >= Radius)
            {
                continue;
            }

            // A prop still settling after the load is kinematic; the blast throws it all the same.
            if (Component.Exists(obstacle.RagdollObject) && !obstacle.RagdollObject!.IsActive)
            {
                obstacle.RagdollObject.SetRagdollActive(true);
            }

            Push(obstacle.RagdollObject, v);
            ExplodeObstacle(obstacle);
            if (CountHandled())
            {
                await Await.NextFrame(_token);
            }
        }
    }

    protected async Task ExplodeBarrels()
    {
        var room = ObstacleRooms.Current;
        if (room == null)
        {
            return;
        }

        var barrels = room.GetExplodingBarrels();
        for (var i = 0; i < barrels.Count; i++)
        {
            var barrel = barrels[i];
            if (!Component.Exists(barrel) || Vector3.Distance(barrel.Transform.Position, _positionCashed) >= Radius)
            {
                continue;
            }

            barrel.Activate();
            if (CountHandled())
            {
                await Await.NextFrame(_token);
            }
        }
    }

    private void Push(RagdollObject? ragdoll, Vector3 fromCentre)
    {
        if (Component.Exists(ragdoll))
        {
            ragdoll!.SetVelocity(PushVelocity(fromCentre, Radius, ExplosionMinMagnitude, ExplosionMaxMagnitude));
        }
    }

    /// <summary>Counts one handled thing; true when the blast should go on in the next frame.</summary>
    private bool CountHandled()
    {
        _currentPushCount = (_currentPushCount + 1) % Math.Max(1, pushCountPerFrame);
        return _currentPushCount == 0;
    }

    private bool ValidateStrike()
    {
        Activate();
        return false;
    }

    private void Activate()
    {
        if (exploded)
        {
            return;
        }

        if (Component.Exists(baseSlicer))
        {
            baseSlicer!.Enabled = false;
        }

        SetActive(unbrokenBarrel, false);
        SetActive(explodedBarrel, true);
        SetActive(triggerGo, false);
        if (Component.Exists(ExplosionFX))
        {
            ExplosionFX!.Play();
        }

        Explode();
    }

    private void Explode()
    {
        exploded = true;
        _currentPushCount = 0;
        _positionCashed = Transform.Position;
        _token = Await.SceneToken;
        Counters.Add("game.barrels_exploded");
        Sounds.At(BlastSound, Transform.Position);
        OnExplode();
        ExplodeTask().Forget("barrel explosion");
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Exists(o))
        {
            o!.SetActive(active);
        }
    }
}
