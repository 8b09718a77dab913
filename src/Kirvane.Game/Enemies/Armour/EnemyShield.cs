using System.Numerics;
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame.Utils;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Enemies.Armour;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// Armour of an enemy. While it holds, a katana strike does not cut the enemy: it knocks loose pieces off and, at
/// the shield amounts recorded when the shield is set up, cuts a whole plate along the strike's plane. After an
/// accepted hit the shield ignores strikes for <see cref="invincibilityDuration"/> seconds. When the last point is
/// gone it breaks once: the enemy can then be cut like any other (a boss hands over to its mini-game instead).
/// </summary>
public sealed class EnemyShield : EnemyModificator
{
    public List<Armor?> sliceableArmors = new();
    public List<RagdollObject?> losingArmors = new();
    public float invincibilityDuration = 1f;
    public float loseArmorVelocity = 4f;
    public int maxShieldAmount;

    private readonly Stack<int> sliceIndexes = new();
    private BaseSlicer? enemySlicer;
    private Transform? unparentFolder;
    private int shieldAmount;
    private float armorLosingTime = float.MinValue;
    private bool _initialised;
    private bool _broken;

    /// <summary>Raised once, when the shield amount reaches 0.</summary>
    public event Action OnBreak = static () => { };

    /// <summary>Raised at every accepted hit.</summary>
    public event Action OnArmorLose = static () => { };

    public int ShieldAmount => shieldAmount;

    public bool IsBroken => _broken;

    /// <summary>The shield amounts at which a plate is still to be cut, the next one first.</summary>
    public int[] PendingSliceIndexes => sliceIndexes.ToArray();

    /// <summary>Plates cut off or dropped so far (for the run counters and tests).</summary>
    public int PlatesLost { get; private set; }

    /// <summary>Loose pieces thrown off so far.</summary>
    public int PiecesLost { get; private set; }

    /// <summary>Direction of the last strike, in the world; the katana's when there is a player.</summary>
    public Func<Vector3>? sliceDirectionSource;

    /// <summary>The strike's plane for cutting plates; the katana's current slice plane when there is a player.</summary>
    public Func<Plane>? slicePlaneSource;

    public override void Init(Enemy enemy)
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        enemySlicer = enemy.Slicer;
        if (enemySlicer != null)
        {
            enemySlicer.OnValidateSlice += CanDie;
        }
        else
        {
            Log.Warning($"EnemyShield '{Name}': the enemy has no slicer; the shield has nothing to guard");
        }

        sliceableArmors.RemoveAll(static a => a == null);
        losingArmors.RemoveAll(static a => a == null);
        var plates = sliceableArmors.Count;
        shieldAmount = Math.Max(maxShieldAmount, plates);
        sliceIndexes.Clear();
        for (var i = 0; i < plates; i++)
        {
            sliceIndexes.Push((int)((float)i / plates * maxShieldAmount));
        }

        if (shieldAmount != 0 && enemySlicer != null)
        {
            // While the shield holds, strikes only strip armour, so they are settled on the main thread at once.
            enemySlicer.Asynchronous = false;
        }

        unparentFolder = Transform.Parent;
        losingArmors.Shuffle();
        for (var i = 0; i < losingArmors.Count; i++)
        {
            losingArmors[i]!.SetRagdollActive(false);
        }

        if (shieldAmount == 0)
        {
            _broken = true;
        }
    }

    /// <summary>The shield's veto on the enemy's slicer: false while armour is left (the strike strips it instead).</summary>
    public bool CanDie()
    {
        if (shieldAmount == 0)
        {
            return true;
        }

        var now = Time.TimeSinceStart;
        if (now - armorLosingTime < invincibilityDuration)
        {
            return false;
        }

        armorLosingTime = now;
        LoseArmor();
        shieldAmount -= 1;
        if (sliceIndexes.Count > 0 && sliceIndexes.Peek() >= shieldAmount)
        {
            sliceIndexes.Pop();
            SliceTask().Forget("EnemyShield.SliceTask");
        }

        if (shieldAmount == 0)
        {
            BreakShield();
        }

        return false;
    }

    public void LoseArmor()
    {
        OnArmorLose();
        ThrowOff(GetLosingCount());
    }

    private void ThrowOff(int count)
    {
        var velocity = LastSliceDirection() * loseArmorVelocity;
        for (var i = 0; i < count && losingArmors.Count > 0; i++)
        {
            var piece = losingArmors[0];
            losingArmors.RemoveAt(0);
            if (!Component.Exists(piece))
            {
                continue;
            }

            piece!.Transform.SetParent(unparentFolder, worldPositionStays: true);
            piece.SetRagdollActive(true);
            piece.SetVelocity(velocity);
            PiecesLost++;
            Counters.Add("game.armour_pieces_lost");
        }
    }

    /// <summary>How many loose pieces the next accepted hit throws off (read before the amount drops).</summary>
    public int GetLosingCount()
    {
        var c = losingArmors.Count;
        if (c == 0 || sliceableArmors.Count == 0 || shieldAmount <= 0)
        {
            return c;
        }

        return Math.Clamp(c / shieldAmount - 1, 1, c);
    }

    /// <summary>After the frame's strikes, cuts the first plate the strike's plane meets, or drops the first one whole.</summary>
    public async Task SliceTask()
    {
        await Await.EndOfFrame();
        if (IsDestroyed)
        {
            return;
        }

        var plane = SlicePlane();
        for (var i = 0; i < sliceableArmors.Count; i++)
        {
            var armor = sliceableArmors[i];
            var slicer = armor != null ? armor.Slicer : null;
            if (!Component.Exists(slicer))
            {
                continue;
            }

            // Plates are cut on the main thread, so the outcome has arrived when the request returns.
            SliceOutcome? result = null;
            slicer!.Slice(plane, outcome => result = outcome);
            if (result is { Sliced: true } cut)
            {
                sliceableArmors.RemoveAt(i);
                Release(cut.NegativeObject, plane.Normal);
                Release(cut.PositiveObject, -plane.Normal);
                PlatesLost++;
                Counters.Add("game.armour_plates_cut");
                return;
            }
        }

        if (sliceableArmors.Count == 0)
        {
            return;
        }

        var first = sliceableArmors[0];
        sliceableArmors.RemoveAt(0);
        if (Component.Exists(first))
        {
            first!.Transform.SetParent(unparentFolder, worldPositionStays: true);
            if (Component.Exists(first.ragdoll))
            {
                first.ragdoll!.SetRagdollActive(true);
                first.ragdoll.SetVelocity(LastSliceDirection() * loseArmorVelocity);
            }

            PlatesLost++;
        }
    }

    public void BreakShield()
    {
        if (_broken)
        {
            return;
        }

        _broken = true;
        if (enemySlicer != null)
        {
            enemySlicer.Asynchronous = true;
        }

        // The last hit's share can leave a piece or two behind; a broken shield keeps no armour on the body.
        ThrowOff(losingArmors.Count);
        OnBreak();
    }

    // A cut half goes under the shield's folder and falls; both halves drift apart along the cut.
    private void Release(SceneObject? half, Vector3 away)
    {
        if (!SceneObject.Exists(half))
        {
            return;
        }

        half!.Transform.SetParent(unparentFolder, worldPositionStays: true);
        if (half.GetComponent<RagdollObject>() is { } body)
        {
            body.SetRagdollActive(true);
            body.SetVelocity(LastSliceDirection() * (0.5f * loseArmorVelocity) + away * 1.2f);
        }
    }

    private Vector3 LastSliceDirection()
    {
        if (sliceDirectionSource != null)
        {
            return sliceDirectionSource();
        }

        var detector = Player.I?.MainWeapon?.SlicesDetector;
        if (detector != null)
        {
            return detector.GetLastSliceDirection();
        }

        // No katana (a test or a showcase): away from the enemy's front and a little up.
        return MathEx.NormalizeSafe(-Transform.Forward + Vector3.UnitY * 0.5f, Vector3.UnitY);
    }

    private Plane SlicePlane()
    {
        if (slicePlaneSource != null)
        {
            return slicePlaneSource();
        }

        var detector = Player.I?.MainWeapon?.SlicesDetector;
        if (detector != null)
        {
            return detector.GetSlicePlane();
        }

        var p = Transform.Position + Vector3.UnitY;
        return new Plane(Vector3.UnitY, -p.Y);
    }
}
