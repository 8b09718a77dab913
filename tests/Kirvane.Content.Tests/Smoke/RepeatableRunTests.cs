using System.Text.Json.Nodes;
using Xunit;
using Xunit.Abstractions;

namespace Kirvane.Content.Tests.Smoke;

/// <summary>
/// Two processes of the built game play the same stretch headless with the same seed and fixed delta: their per-frame
/// state traces and the game counters of their reports must be the same. It takes two processes, since some of what
/// once made runs part (hashes .NET seeds anew in every process) is the same for every run inside one.
/// </summary>
public sealed class RepeatableRunTests
{
    // From the first scene through Tutorial_1 (crates settling, cuts, ragdolls) and Tutorial_2 (the barrel blast and
    // the missile); the warm-up cut of the first scene runs on a worker.
    private const int Frames = 3000;

    private readonly ITestOutputHelper _out;

    public RepeatableRunTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public async Task TwoRunsWithTheSameSeedPlayFrameForFrameAlike()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kirvane-repeat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var runs = await Task.WhenAll(Run(dir, "a"), Run(dir, "b"));
            foreach (var (code, output) in runs)
            {
                Assert.True(code == 0, $"the game exited with {code}:\n{output}");
            }

            var a = File.ReadAllLines(Path.Combine(dir, "a.trace"));
            var b = File.ReadAllLines(Path.Combine(dir, "b.trace"));
            Assert.Equal(Frames, a.Length);
            for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            {
                Assert.True(a[i] == b[i], $"the runs part at frame {i + 1}:\n  {a[i]}\n  {b[i]}\n(--trace-objects {i + 1} lists every object's pose from there on)");
            }

            Assert.Equal(a.Length, b.Length);

            var reportA = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "a.json")))!;
            var reportB = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "b.json")))!;
            _out.WriteLine(reportA["game"]!.ToJsonString());
            Assert.Equal(reportA["scenes"]!.ToJsonString(), reportB["scenes"]!.ToJsonString());
            Assert.Equal(reportA["game"]!.ToJsonString(), reportB["game"]!.ToJsonString());

            // The stretch has to have done what makes runs part: cuts and a blast among bodies.
            Assert.True(reportA["game"]!["cuts"]!.GetValue<long>() > 0, "nothing was cut");
            Assert.True(reportA["game"]!["barrels_exploded"]?.GetValue<long>() > 0, "no barrel went off");
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static Task<(int Code, string Output)> Run(string dir, string name)
    {
        var args = new List<string>
        {
            GameProcess.Dll(), "--headless", "--autopilot", "--reset", "--seed", "4242", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--trace", Path.Combine(dir, name + ".trace"), "--report", Path.Combine(dir, name + ".json"), "--data-dir", Path.Combine(dir, name),
        };
        return Task.Run(() => GameProcess.Run("dotnet", args, withoutDisplay: true));
    }
}
