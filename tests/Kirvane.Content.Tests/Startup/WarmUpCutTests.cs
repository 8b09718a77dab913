/*
 * Checks the cut that the first scene makes on a sample enemy as a warm-up: it leaves one piece on
 * each side of y = 1, is not counted as play, and disappears with the scene. A second test takes
 * the enemy away in three ways and expects one warning and an otherwise normal start. Log and
 * Counters are static, so totals are read before the scene opens and compared afterwards.
 */
using System.Numerics;
using Kirvane.Content.Scenes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Campaign;
using Xunit;

namespace Kirvane.Content.Tests.Startup;

public sealed class WarmUpCutTests
{
    [Fact]
    public void TheFirstSceneCutsItsSampleEnemyAtTheWaistAndThePiecesGoWithTheScene()
    {
        using var f = new StartupFixture(StartupFixture.NewDataDir());
        var errors = Log.ErrorCount;
        var warnings = Log.WarningCount;
        var cuts = Counters.Get("game.cuts");
        // Twenty frames are enough for the cut and well short of the one second after which the
        // next scene replaces this one.
        f.Open(InitialScene.Name, 20);

        var pieces = new List<SkinnedMeshRenderer>();
        f.Loop.Scenes.Active.FindObjectsOfType(pieces);
        pieces.RemoveAll(r => !r.Transform.Root.GameObject.Name.StartsWith("SampleEnemy", StringComparison.Ordinal));
        Assert.Equal(2, pieces.Count);
        var above = 0;
        foreach (var skin in pieces)
        {
            // Each piece lies wholly on one side of the plane y = 1.
            var baked = new Mesh("baked");
            // Baking gives the vertices as the skeleton poses them; the matrix then takes them to
            // world space, where the plane is defined.
            skin.BakeMesh(baked);
            var world = skin.Transform.LocalToWorldMatrix;
            float min = float.MaxValue, max = float.MinValue;
            foreach (var v in baked.GetVertices())
            {
                var y = Vector3.Transform(v, world).Y;
                min = MathF.Min(min, y);
                max = MathF.Max(max, y);
            }

            // With 2 mm of tolerance a piece from 0.999 to 1.8 counts as above and one from 0 to
            // 1.001 as below, but 0.5 to 1.5 fails both tests.
            Assert.True(min > 1f - 2e-3f || max < 1f + 2e-3f, $"a piece spans {min:F3}..{max:F3}");
            above += min > 1f - 2e-3f ? 1 : 0;
        }

        // There are two pieces and neither spans the plane, so one above means the other is below.
        Assert.Equal(1, above);
        Assert.Equal(cuts, Counters.Get("game.cuts")); // a warm-up is not a cut of play

        f.Host.Run(60); // the saved position's scene loads one second after start
        Assert.Equal(new[] { InitialScene.Name, "Tutorial_1" }, f.History);
        Assert.All(pieces, p => Assert.True(p.GameObject.IsDestroyed));
        Assert.Equal(errors, Log.ErrorCount);
        Assert.Equal(warnings, Log.WarningCount);
    }

    public static TheoryData<string> MissingEnemies => new() { "none", "destroyed", "not sliceable" };

    [Theory]
    [MemberData(nameof(MissingEnemies))]
    public void WithoutASliceableEnemyTheStartLogsOneWarningAndGoesOn(string kind)
    {
        void Take(InitialSceneBuilder builder)
        {
            switch (kind)
            {
                case "none":
                    builder.enemy = null;
                    break;
                case "destroyed":
                    // Unlike the null case, the field still refers to an object here, but a
                    // destroyed one.
                    SceneObject.DestroyImmediate(builder.enemy!);
                    break;
                default:
                    builder.enemy = new SceneObject("Bystander");
                    break;
            }
        }

        // The event is static, so the handler must come off again in the finally block or it would
        // spoil the enemy in later tests.
        InitialSceneBuilder.OnInitializeAll += Take;
        try
        {
            using var f = new StartupFixture(StartupFixture.NewDataDir());
            var errors = Log.ErrorCount;
            var warnings = new List<string>();
            void Collect(LogLevel level, string message)
            {
                if (level == LogLevel.Warning)
                {
                    warnings.Add(message);
                }
            }

            Log.Written += Collect;
            try
            {
                // Eighty frames go past the one-second mark, so the history also shows that the
                // start moved on to the next scene.
                f.Open(InitialScene.Name, 80);
            }
            finally
            {
                Log.Written -= Collect;
            }

            Assert.Contains("sample enemy", Assert.Single(warnings), StringComparison.Ordinal);
            Assert.Equal(errors, Log.ErrorCount);
            Assert.Equal(new[] { InitialScene.Name, "Tutorial_1" }, f.History);
        }
        finally
        {
            InitialSceneBuilder.OnInitializeAll -= Take;
        }
    }
}
