/*
 * Cuts a dummy across a forearm or lower leg and checks that both pieces drop. The plane is built
 * from the posed positions of two rig bones, and the lowest drawn point of each piece is compared
 * before and after 60 frames. A piece must be active, own a non-kinematic body, fall if it began
 * clear of the floor, and not sink through it.
 */
using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Content.Tests.Arena;

/// <summary>
/// Cuts that take away a hand or a foot, whose bones carry no ragdoll body of their own: every piece must still
/// fall instead of hanging in the pose it was cut in.
/// </summary>
public sealed class LimbCutTests : IDisposable
{
    /// <summary>
    /// Height in metres up to which a piece counts as already down. Such a piece has no room to
    /// drop, so it is spared the falling check.
    /// </summary>
    private const float Floor = 0.08f;
    private readonly DummyOnFloor _floor = new("LimbCutFloor", seed: 5);

    public void Dispose() => _floor.Dispose();

    /// <summary>A plane across the bone from <c>from</c> to <c>to</c>, at <c>at</c> of the way, facing <c>to</c>.</summary>
    public static TheoryData<string, HumanBone, HumanBone, float> Cuts => new()
    {
        { "left wrist", HumanBone.LowerArmL, HumanBone.HandL, 0.9f },
        { "right wrist (sword hand)", HumanBone.LowerArmR, HumanBone.HandR, 0.9f },
        { "forearm tip", HumanBone.LowerArmL, HumanBone.HandL, 0.65f },
        { "ankle", HumanBone.LowerLegR, HumanBone.FootR, 0.85f },
        { "shin", HumanBone.LowerLegL, HumanBone.FootL, 0.6f },
    };

    /// <summary>
    /// The last number of a row is the share of the way between the two bones. On a bone 0.25 m
    /// long, 0.9 puts the cut 0.225 m from the first joint and 0.025 m from the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cuts))]
    public void EveryPieceFalls(string name, HumanBone from, HumanBone to, float at)
    {
        var errors = Log.ErrorCount;
        var dummy = _floor.Open();
        var rig = dummy.GetComponent<CharacterRig>()!;
        // Read after Open has let the dummy animate, so the plane follows the current pose and not
        // the bind pose.
        var a = rig.GetBone(from)!.Position;
        var b = rig.GetBone(to)!.Position;
        // Pointing towards the second bone puts the hand or foot on the positive side, which Cut
        // returns second.
        var normal = Vector3.Normalize(b - a);
        var point = Vector3.Lerp(a, b, at);
        var plane = new Plane(normal, -Vector3.Dot(normal, point));

        var pieces = _floor.Cut(dummy, plane, name);
        _floor.Host.Run(1);

        var start = new float[pieces.Count];
        for (var p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            Assert.True(piece.ActiveInHierarchy, $"{name}: piece '{piece.Name}' was switched off");
            Assert.True(HasDynamicBody(piece), $"{name}: piece {p} has no dynamic body");
            start[p] = Lowest(piece);
        }

        _floor.Host.Run(60);
        for (var p = 0; p < pieces.Count; p++)
        {
            var now = Lowest(pieces[p]);
            if (start[p] > Floor)
            {
                // A piece that began at 0.80 m must be below 0.70 m by now. Standing still or
                // swaying slightly is not enough.
                Assert.True(now < start[p] - 0.1f, $"{name}: piece {p} stayed at {start[p]:F2} → {now:F2} m instead of falling");
            }

            // The floor's top is at height 0, so this allows 0.1 m of overlap.
            Assert.True(now > -0.1f, $"{name}: piece {p} sank through the floor to {now:F2} m");
        }

        Assert.Equal(errors, Log.ErrorCount);
    }

    private static bool HasDynamicBody(SceneObject piece)
    {
        // One non-kinematic body is enough, since kinematic ones are not moved by gravity.
        foreach (var body in piece.GetComponentsInChildren<Rigidbody>())
        {
            if (!body.IsKinematic)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Lowest drawn point of the piece's skin, in world space.</summary>
    private static float Lowest(SceneObject piece)
    {
        // Stays at this value if nothing is drawn. The falling check then fails, because
        // subtracting 0.1 from so large a float changes nothing.
        var lowest = float.MaxValue;
        foreach (var skin in piece.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            if (skin.SharedMesh is not { } mesh || !skin.Enabled)
            {
                continue;
            }

            var drawn = new Mesh("drawn");
            skin.BakeMesh(drawn);
            var world = skin.Transform.LocalToWorldMatrix;
            var v = drawn.Vertices;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                // Goes through the triangles and not the vertex array, so a vertex that no
                // triangle uses cannot set the lowest point.
                foreach (var i in mesh.GetTriangles(s))
                {
                    lowest = MathF.Min(lowest, Vector3.Transform(v[i], world).Y);
                }
            }
        }

        return lowest;
    }
}
