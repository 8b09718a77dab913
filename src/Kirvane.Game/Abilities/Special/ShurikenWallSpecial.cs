using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame.Utils;

namespace Kirvane.Game.Abilities.Special;

/// <summary>
/// The shuriken wall: a volley launched one after another from the player, first at the nearest enemies, the
/// rest spread in a fan. The volley's shurikens are made once and reused.
/// </summary>
public sealed class ShurikenWallSpecial : SpecialWeapon
{
    public int maxShurikensCount = 5;

    /// <summary>Half-width of the fan, degrees.</summary>
    public float fanAngle = 35f;

    public float launchDelay = 0.06f;

    /// <summary>Range of the random roll of a shuriken's disc at launch, degrees.</summary>
    public Vector2 zShurikenAngle = new(-20f, 20f);

    public Shuriken? shurikenPrefab;

    private readonly List<Shuriken> _shurikensCashed = new();
    private readonly List<Quaternion> _shurikensLaunchAngles = new();

    /// <summary>The volley, made at <see cref="Init"/> and reused by every use.</summary>
    public IReadOnlyList<Shuriken> Shurikens => _shurikensCashed;

    public override SpecialAbilityType GetAbilityType() => SpecialAbilityType.Shuriken;

    public override void Init()
    {
        base.Init();
        if (_shurikensCashed.Count > 0 || shurikenPrefab == null)
        {
            return;
        }

        for (var i = 0; i < maxShurikensCount; i++)
        {
            var copy = SceneObject.Instantiate(shurikenPrefab.GameObject);
            copy.Name = "Shuriken " + (i + 1);
            var shuriken = copy.GetComponent<Shuriken>()!;
            copy.SetActive(true);
            shuriken.Init();
            copy.SetActive(false);
            _shurikensCashed.Add(shuriken);
            _shurikensLaunchAngles.Add(FanDirection(i, maxShurikensCount, fanAngle));
        }
    }

    /// <summary>Fan direction <paramref name="i"/> of <paramref name="count"/>: from −fan in steps of 2·fan/count.</summary>
    public static Quaternion FanDirection(int i, int count, float fanAngle) =>
        MathEx.AngleAxis(2f * fanAngle * i / Math.Max(1, count) - fanAngle, MathEx.Up);

    protected override void Use(SceneObject? launchPoint) =>
        StartCoroutine(SpawnShurikensRoutine(launchPoint ?? GameObject));

    /// <summary>The directions of one volley from <paramref name="from"/>, in launch order (tests read them).</summary>
    public void VolleyDirections(Vector3 from, Vector3 forward, List<Vector3> into)
    {
        into.Clear();
        var targets = EnemyManager.I?.GetClosestEnemies(_shurikensCashed.Count) ?? new List<Enemy>();
        if (targets.Count < _shurikensCashed.Count)
        {
            _shurikensLaunchAngles.Shuffle();
        }

        for (var i = 0; i < _shurikensCashed.Count; i++)
        {
            Vector3 d;
            if (i < targets.Count)
            {
                d = targets[i].Transform.Position - from;
            }
            else
            {
                d = Vector3.Transform(forward, _shurikensLaunchAngles[i]);
            }

            d.Y = 0f;
            into.Add(MathEx.NormalizeSafe(d, forward));
        }
    }

    private IEnumerator SpawnShurikensRoutine(SceneObject launchPoint)
    {
        var directions = new List<Vector3>(_shurikensCashed.Count);
        VolleyDirections(launchPoint.Transform.Position, launchPoint.Transform.Forward, directions);
        for (var i = 0; i < _shurikensCashed.Count; i++)
        {
            var shuriken = _shurikensCashed[i];
            if (shuriken == null || shuriken.IsDestroyed || launchPoint.IsDestroyed)
            {
                continue;
            }

            shuriken.RemoveTick();
            shuriken.GameObject.SetActive(true);
            shuriken.Transform.Position = launchPoint.Transform.Position;
            shuriken.Transform.Rotation = MathEx.AngleAxis(Rng.Range(zShurikenAngle.X, zShurikenAngle.Y), MathEx.Forward);
            shuriken.Launch(directions[i]);
            yield return new WaitForSeconds(launchDelay);
        }
    }
}
