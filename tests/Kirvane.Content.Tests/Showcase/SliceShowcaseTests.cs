/*
 * Runs the slicing showcase without a window and checks that all four stations were cut and that
 * cut surfaces are drawn with the cut-face shader.
 */
using Kirvane.Content.Showcase;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Content.Tests.Showcase;

public sealed class SliceShowcaseTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void ShowcaseCutsEveryStationAndThePiecesShowCutFaces()
    {
        var host = new HeadlessHost(_loop);
        SliceShowcase.Register(_loop);
        _loop.Scenes.LoadSceneNow(SliceShowcase.Name);
        // Read after the scene is loaded, so only errors logged during the 150 frames count.
        var errors = Log.ErrorCount;

        host.Run(150); // 2.5 s: two rounds of cuts

        Assert.Equal(errors, Log.ErrorCount);
        var targets = new List<SliceShowcaseTarget>();
        _loop.Scenes.Active.FindObjectsOfType(targets);
        var stations = new int[4];
        foreach (var t in targets)
        {
            // Station is used directly as an index, so it must lie between 0 and 3.
            stations[t.Station]++;
        }

        // Two or more targets at a station mean that its object has been divided into pieces.
        Assert.All(stations, n => Assert.True(n >= 2, "every station has been cut"));
        var capped = 0;
        foreach (var r in Renderer.Active)
        {
            foreach (var m in r.Materials)
            {
                capped += m.Shader == ShaderKind.CutFace ? 1 : 0;
            }
        }

        // Counts materials over all active renderers, so this is a total and not a check of each
        // station.
        Assert.True(capped >= 4);
    }
}
