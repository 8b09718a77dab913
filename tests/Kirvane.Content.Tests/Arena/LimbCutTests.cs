using System.Numerics;
using Kirvane.Content.Arena;
using Kirvane.Content.Characters;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Xunit;
using Zendrik.Kirvane.SlicerTool;
using Zendrik.SDK.Platform;
using Zendrik.SDK.Timers;

namespace Kirvane.Content.Tests.Arena;

/// <summary>
/// Cuts that take away a hand or a foot, whose bones carry no ragdoll body of their own: every piece must still
/// fall instead of hanging in the pose it was cut in.
/// </summary>
public sealed class LimbCutTests : IDisposable
{
    private const string SceneName = "LimbCutFloor";
    private const float Floor = 0.08f;
    private readonly EngineLoop _loop = EngineSetup.CreateDefault(seed: 5);
    private readonly HeadlessHost _host;

    public LimbCutTests()
    {
        SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        SlicesDataCollector.I.Reload();
        InputState.Reset();
        _host = new HeadlessHost(_loop);
        _loop.Scenes.Register(SceneName, _ =>
        {
            new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.25f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.5f, 20f);
            SliceArena.Dummy(new Vector3(0.3f, 0f, 1f), 170f, CharacterKind.Swordsman, EnemyColorTheme.Red);
        });
    }

    public void Dispose()
    {
        InputState.Reset();
        _loop.Dispose();
    }

    /// <summary>A plane across the bone from <c>from</c> to <c>to</c>, at <c>at</c> of the way, facing <c>to</c>.</summary>
    public static TheoryData<string, HumanBone, HumanBone, float> Cuts => new()
    {
        { "left wrist", HumanBone.LowerArmL, HumanBone.HandL, 0.9f },
        { "right wrist (sword hand)", HumanBone.LowerArmR, HumanBone.HandR, 0.9f },
        { "forearm tip", HumanBone.LowerArmL, HumanBone.HandL, 0.65f },
        { "ankle", HumanBone.LowerLegR, HumanBone.FootR, 0.85f },
        { "shin", HumanBone.LowerLegL, HumanBone.FootL, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void EveryPieceFalls(string name, HumanBone from, HumanBone to, float at)
    {
        Assert.True(_loop.Scenes.LoadSceneNow(SceneName));
        var errors = Log.ErrorCount;
        var dummy = _loop.Scenes.Active.Find("Dummy Swordsman")!;
        _host.Run(3);
        var rig = dummy.GetComponent<CharacterRig>()!;
        var a = rig.GetBone(from)!.Position;
        var b = rig.GetBone(to)!.Position;
        var normal = Vector3.Normalize(b - a);
        var point = Vector3.Lerp(a, b, at);
        var plane = new Plane(normal, -Vector3.Dot(normal, point));

        var slicer = dummy.GetComponent<CharacterSlicer>()!;
        var pieces = new List<SceneObject>();
        slicer.OnSliceComplete += outcome =>
        {
            if (outcome.PositiveObject is { } positive)
            {
                pieces.Add(outcome.NegativeObject);
                pieces.Add(positive);
            }
        };
        Assert.True(slicer.Slice(plane), name);
        Assert.True(_host.RunUntil(() => pieces.Count == 2, 10), $"{name}: the cut finished");
        _host.Run(1);

        var start = new float[pieces.Count];
        for (var p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            Assert.True(piece.ActiveInHierarchy, $"{name}: piece '{piece.Name}' was switched off");
            Assert.True(HasDynamicBody(piece), $"{name}: piece {p} has no dynamic body");
            start[p] = Lowest(piece);
        }

        _host.Run(60);
        for (var p = 0; p < pieces.Count; p++)
        {
            var now = Lowest(pieces[p]);
            if (start[p] > Floor)
            {
                Assert.True(now < start[p] - 0.1f, $"{name}: piece {p} stayed at {start[p]:F2} → {now:F2} m instead of falling");
            }

            Assert.True(now > -0.1f, $"{name}: piece {p} sank through the floor to {now:F2} m");
        }

        Assert.Equal(errors, Log.ErrorCount);
    }

    private static bool HasDynamicBody(SceneObject piece)
    {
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
                foreach (var i in mesh.GetTriangles(s))
                {
                    lowest = MathF.Min(lowest, Vector3.Transform(v[i], world).Y);
                }
            }
        }

        return lowest;
    }
}
