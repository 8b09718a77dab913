/*
 * Checks the game's rendering from outside, through its exit code, its screenshot and its JSON
 * report. The environment decides between three routes: run on the present display, run under
 * xvfb-run, or expect a refusal. The first two meet again at the same checks, where PngImage gives
 * the pixels that Expect tests with a colour rule. The files go to a temporary folder of the
 * test's own, which is removed at the end.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Kirvane.Content.Tests.Smoke;

/// <summary>
/// Runs the built game in a real window on the showcase scene and checks its screenshot and run report. Without
/// a display it re-launches the game under a virtual X server when xvfb-run is installed; with neither, it
/// checks that the game refuses to start with its clear no-display message and exit code.
/// </summary>
public sealed class WindowSmokeTests
{
    private readonly ITestOutputHelper _out;

    public WindowSmokeTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void RenderShowcaseDrawsTheExpectedColoursAndReportsFps()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kirvane-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "showcase.png");
        var report = Path.Combine(dir, "report.json");
        try
        {
            var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            var xvfb = FindOnPath("xvfb-run");
            // The DLL path comes first because the process started is dotnet, which takes it as
            // the program to run and hands the rest to the game.
            var gameArgs = new List<string> { GameProcess.Dll(), "--scene", "RenderShowcase", "--frames", "120", "--screenshot", shot, "--report", report, "--data-dir", Path.Combine(dir, "data") };
            if (!hasDisplay && xvfb == null)
            {
                // Both display variables are removed for the child even though they are empty or
                // unset here, so the refusal does not hang on how an empty value is read.
                var (code, output) = GameProcess.Run("dotnet", gameArgs, withoutDisplay: true);
                Assert.Equal(4, code);
                Assert.Contains("no display", output, StringComparison.OrdinalIgnoreCase);
                _out.WriteLine("no display and no xvfb-run: checked the no-display refusal only");
                return;
            }

            int exit;
            string log;
            if (hasDisplay)
            {
                (exit, log) = GameProcess.Run("dotnet", gameArgs, withoutDisplay: false);
            }
            else
            {
                // xvfb-run takes its own options first: -a picks a free server number and -s
                // passes the screen setup to the server. What follows is the command to run, so
                // dotnet must come before gameArgs.
                var args = new List<string> { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" };
                args.AddRange(gameArgs);
                (exit, log) = GameProcess.Run(xvfb!, args, withoutDisplay: false);
            }

            _out.WriteLine(log);
            // The exit code is checked before the files, so a crash is shown with the game's log
            // and not as a missing screenshot.
            Assert.True(exit == 0, $"the game exited with {exit}:\n{log}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var png = PngImage.Load(shot);
            Assert.Equal(540, png.Width);
            Assert.Equal(960, png.Height);
            // Known places of the showcase at 540×960 (origin top-left).
            Expect(png, 30, 350, "lit red pillar", c => c.R > c.G + 50 && c.R > c.B + 50);
            // The tolerance is per channel: red 0x2B is 43, so 15 to 71 passes, and green and blue
            // must fit their own ranges too.
            Expect(png, 100, 620, "UI panel", c => Near(c, 0x2B, 0x2D, 0x42, 28));
            Expect(png, 90, 602, "health bar fill", c => Near(c, 0x2E, 0xC4, 0xB6, 35));
            Expect(png, 115, 685, "burst button", c => Near(c, 0xB8, 0x32, 0x2A, 40));

            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var root = json.RootElement;
            Assert.Equal(120, root.GetProperty("frames").GetInt32());
            Assert.True(root.GetProperty("fps").GetDouble() > 0, "the report has no fps");
            Assert.True(root.GetProperty("frame_ms").GetProperty("p95").GetDouble() > 0);
            Assert.Equal(0, root.GetProperty("log").GetProperty("errors").GetInt32());
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's real result, so an
            // IOException is swallowed here.
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool Near((byte R, byte G, byte B, byte A) c, int r, int g, int b, int tol) =>
        Math.Abs(c.R - r) <= tol && Math.Abs(c.G - g) <= tol && Math.Abs(c.B - b) <= tol;

    private static void Expect(PngImage png, int x, int y, string what, Func<(byte R, byte G, byte B, byte A), bool> ok)
    {
        var c = png[x, y];
        Assert.True(ok(c), $"{what} at ({x}, {y}) has colour ({c.R}, {c.G}, {c.B})");
    }

    private static string? FindOnPath(string exe)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            // The name is matched as given, with no extension added, and the first folder in PATH
            // order wins.
            var p = Path.Combine(d, exe);
            if (File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }
}
