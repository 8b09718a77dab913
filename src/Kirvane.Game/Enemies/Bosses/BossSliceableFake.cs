using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Game.Enemies.Bosses;

/// <summary>
/// The sliceable double of a boss for its mini-game: baked from the boss's pose when its shield breaks, then cut
/// stroke by stroke. Every piece a stroke divides counts once, so one stroke can count several times.
/// </summary>
public sealed class BossSliceableFake : Behaviour
{
    public PlayerCameraObserverPoint? observerPoint;
    public BossSliceableFakePiece? initPiece;
    public float slicingForce = 0.6f;
    public int sliceCount = 12;

    [NotCopied]
    public Boss? ConnectedBoss;

    [NotCopied]
    public bool CanSlice;

    [NotCopied]
    public int TotalSliceCount;

    private readonly List<BossSliceableFakePiece> pieces = new();
    private readonly List<BossSliceableFakePiece> _cutting = new();
    private Plane _plane;

    /// <summary>After each successful piece cut: the positive piece, the negative piece and the plane.</summary>
    public event Action<BossSliceableFakePiece, BossSliceableFakePiece, Plane> OnSlicedEvent = static (_, _, _) => { };

    public PlayerCameraObserverPoint? ObserverPoint => observerPoint;

    public BossSliceableFakePiece? InitPiece => initPiece;

    public int SliceCount => sliceCount;

    public bool WasFinished => TotalSliceCount >= sliceCount;

    public IReadOnlyList<BossSliceableFakePiece> Pieces => pieces;

    /// <summary>Bakes the boss's body in its current pose into the initial piece; the pieces become just that one.</summary>
    public void BakeFake()
    {
        pieces.Clear();
        if (!Component.Exists(initPiece))
        {
            Log.Warning($"BossSliceableFake '{Name}': no initial piece to bake into");
            return;
        }

        var body = ConnectedBoss != null ? ConnectedBoss.MeshRenderer : null;
        if (Component.Exists(body) && body!.SharedMesh != null)
        {
            var mesh = new Mesh(body.SharedMesh.Name + " (double)");
            body.BakeMesh(mesh);

            // The baked mesh is rigid: bone weights and bind poses would make the cutter treat it as skinned.
            mesh.BoneWeights = [];
            mesh.BindPoses = [];
            var bt = body.Transform;
            initPiece!.Transform.SetPositionAndRotation(bt.Position, bt.Rotation);
            initPiece.Transform.LocalScale = bt.LossyScale;
            if (Component.Exists(initPiece.meshRenderer))
            {
                initPiece.meshRenderer!.Mesh = mesh;
                initPiece.meshRenderer.Materials = (Material[])body.Materials.Clone();
            }

            if (Component.Exists(initPiece.meshCollider))
            {
                initPiece.meshCollider!.SharedMesh = mesh;
                initPiece.meshCollider.RefreshMesh();
            }
        }
        else
        {
            Log.Warning($"BossSliceableFake '{Name}': the boss has no body to bake; the double keeps its own mesh");
        }

        pieces.Add(initPiece!);
    }

    public void EnableSlicing() => CanSlice = true;

    public void DisableSlicing() => CanSlice = false;

    /// <summary>Cuts every piece listed when the call starts by <paramref name="plane"/> (pieces it makes are not cut again).</summary>
    public void Slice(Vector3 point, Plane plane)
    {
        if (!CanSlice)
        {
            return;
        }

        _plane = plane;
        _cutting.Clear();
        _cutting.AddRange(pieces);
        for (var i = 0; i < _cutting.Count; i++)
        {
            var piece = _cutting[i];
            if (Component.Exists(piece))
            {
                piece.Slice(plane, OnPieceCut);
            }
        }
    }

    public void Explode(float force, Vector3 point, float radius, float up)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            var rb = Component.Exists(pieces[i]) ? pieces[i].RB : null;
            if (!Component.Exists(rb))
            {
                continue;
            }

            // Pieces that drifted to rest have gone to sleep; a sleeping body would ignore both gravity and the blast.
            rb!.IsKinematic = false;
            rb.UseGravity = true;
            rb.WakeUp();
            rb.AddExplosionForce(force, point, radius, up, ForceMode.Impulse);
        }
    }

    public void RemoveAllForce()
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            var rb = Component.Exists(pieces[i]) ? pieces[i].RB : null;
            if (Component.Exists(rb))
            {
                rb!.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Puts every piece on the layer whose bit is set in <paramref name="mask"/>.</summary>
    public void MoveToPhysicsLayer(int mask)
    {
        var layer = LayerOf(mask);
        for (var i = 0; i < pieces.Count; i++)
        {
            if (Component.Exists(pieces[i]))
            {
                pieces[i].GameObject.Layer = layer;
            }
        }
    }

    /// <summary>The lowest layer whose bit is set in <paramref name="mask"/> (0 for an empty mask).</summary>
    public static int LayerOf(int mask) => mask == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount((uint)mask);

    private void OnPieceCut(SliceOutcome outcome)
    {
        if (!outcome.Sliced || !SceneObject.Exists(outcome.PositiveObject))
        {
            return;
        }

        var positive = outcome.PositiveObject!.GetComponent<BossSliceableFakePiece>();
        var negative = outcome.NegativeObject.GetComponent<BossSliceableFakePiece>();
        if (positive == null || negative == null)
        {
            return;
        }

        TotalSliceCount++;
        pieces.Add(positive);
        var normal = _plane.Normal;
        Push(positive, normal * slicingForce);
        Push(negative, -normal * slicingForce);
        OnSlicedEvent(positive, negative, _plane);
    }

    private static void Push(BossSliceableFakePiece piece, Vector3 velocity)
    {
        var rb = piece.RB;
        if (!Component.Exists(rb))
        {
            return;
        }

        rb!.IsKinematic = false;
        rb.WakeUp();
        rb.Velocity = velocity;
    }
}
