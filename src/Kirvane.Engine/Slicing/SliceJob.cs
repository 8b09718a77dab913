using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// One requested cut: the renderers to cut with their snapshots (taken on the main thread) and, once the geometry
/// ran, the new meshes and loops. The geometry part touches nothing of the scene, so it may run on a worker.
/// </summary>
internal sealed class SliceJob
{
    public SliceJob(SliceableObject owner, SlicePreparation preparation, Plane plane, Action<SliceOutcome>? callback)
    {
        Owner = owner;
        Preparation = preparation;
        Plane = plane;
        Callback = callback;
    }

    public SliceableObject Owner { get; }

    public SlicePreparation Preparation { get; }

    public Plane Plane { get; }

    public Action<SliceOutcome>? Callback { get; }

    public List<Item> Items { get; } = new();

    public Task? Task { get; set; }

    public long StartFrame { get; set; }

    /// <summary>
    /// Local poses of the cut skins' bones at the request (asynchronous cuts): the geometry is cut in that pose, so
    /// the pieces are built in it too, whatever animated the bones meanwhile.
    /// </summary>
    public List<(Transform Bone, Vector3 Position, Quaternion Rotation, Vector3 Scale)> HeldPose { get; } = RentPoseList();

    // A cut of a character holds the pose of every bone and reads each renderer through an input: both go round
    // from job to job instead of growing anew (main thread; locked for tools that cut elsewhere).
    private static readonly Stack<List<(Transform, Vector3, Quaternion, Vector3)>> PoseLists = new();
    private static readonly Stack<MeshCutInput> Inputs = new();
    private const int KeptBuffers = 16;

    private static List<(Transform, Vector3, Quaternion, Vector3)> RentPoseList()
    {
        lock (PoseLists)
        {
            return PoseLists.Count > 0 ? PoseLists.Pop() : new();
        }
    }

    private static MeshCutInput RentInput()
    {
        lock (Inputs)
        {
            return Inputs.Count > 0 ? Inputs.Pop() : new();
        }
    }

    /// <summary>After completion: the pose list and the inputs go back for later jobs (this job reads neither again).</summary>
    public void ReturnBuffers()
    {
        HeldPose.Clear();
        lock (PoseLists)
        {
            if (PoseLists.Count < KeptBuffers)
            {
                PoseLists.Push(HeldPose);
            }
        }

        foreach (var item in Items)
        {
            var input = item.Input;
            input.Clear();
            lock (Inputs)
            {
                if (Inputs.Count < KeptBuffers)
                {
                    Inputs.Push(input);
                }
            }
        }
    }

    /// <summary>Cuts every item (any thread).</summary>
    public void RunGeometry(MeshCutter cutter, MeshCutResult result)
    {
        foreach (var item in Items)
        {
            item.Run(cutter, result);
        }
    }

    internal sealed class Item
    {
        public Item(int index, Renderer renderer, Mesh source, SliceMeshAdapter adapter)
        {
            Index = index;
            Renderer = renderer;
            Source = source;
            Adapter = adapter;
        }

        /// <summary>Position in the object's renderer list when the cut was requested.</summary>
        public int Index { get; }

        public Renderer Renderer { get; }

        public Mesh Source { get; }

        public SliceMeshAdapter Adapter { get; }

        public MeshCutInput Input { get; } = RentInput();

        public Plane MeshPlane { get; set; }

        public Matrix4x4[]? BindPoses { get; set; }

        /// <summary>The cap opens a new sub-mesh (and the cut-face material is added to the renderer).</summary>
        public bool NewCapSubMesh { get; set; }

        public bool Sliced { get; private set; }

        public bool OpenEdges { get; private set; }

        public string? Error { get; private set; }

        public int NegativeTriangles { get; private set; }

        public int PositiveTriangles { get; private set; }

        public Mesh? Negative { get; private set; }

        public Mesh? Positive { get; private set; }

        public SliceLoop[] NegativeLoops { get; private set; } = [];

        public SliceLoop[] PositiveLoops { get; private set; } = [];

        public void Run(MeshCutter cutter, MeshCutResult result)
        {
            try
            {
                if (!cutter.Cut(Input, MeshPlane, result))
                {
                    Error = "the plane has no usable normal in mesh space";
                    return;
                }

                Sliced = result.Sliced;
                OpenEdges = result.HadOpenEdges;
                NegativeTriangles = result.Negative.TriangleCount;
                PositiveTriangles = result.Positive.TriangleCount;
                if (!Sliced)
                {
                    return;
                }

                Negative = result.Negative.ToMesh(Source.Name, BindPoses);
                Positive = result.Positive.ToMesh(Source.Name, BindPoses);
                // The loops' points ride on the pieces' meshes and go back to the pool with them.
                var neg = SliceLoopBuffer.Rent(result.Negative);
                neg.AttachTo(Negative);
                var pos = neg;
                if (!result.Positive.SameLoopsAs(result.Negative))
                {
                    pos = SliceLoopBuffer.Rent(result.Positive);
                }

                pos.AttachTo(Positive);
                NegativeLoops = result.Negative.CreateLoops(neg);
                PositiveLoops = ReferenceEquals(pos, neg) ? NegativeLoops : result.Positive.CreateLoops(pos);
            }
            catch (Exception e)
            {
                // Broken mesh data (indices past the vertices, arrays of the wrong length): report, cut nothing.
                Error = e.Message;
                Sliced = false;
            }
            finally
            {
                // The snapshot may hold a private bake; let it go with the job.
                Input.SetSubMeshCount(0);
            }
        }
    }
}
