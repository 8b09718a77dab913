using System.Diagnostics;
using Xunit;

namespace Kirvane.Content.Tests.Smoke;

/// <summary>Starts the built game as a process of its own (the tests do not reference the executable).</summary>
internal static class GameProcess
{
    /// <summary>
    /// The game as its own project built it: the tests do not reference the executable (and so the window backend),
    /// so its output sits in src/Kirvane under the same configuration folders as this assembly's own output.
    /// </summary>
    public static string Dll()
    {
        string? dll = null;
        var output = AppContext.BaseDirectory;
        for (var d = new DirectoryInfo(output); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Kirvane.Content.Tests.csproj")) && d.Parent?.Parent is { } root)
            {
                dll = Path.Combine(root.FullName, "src", "Kirvane", Path.GetRelativePath(d.FullName, output), "Kirvane.dll");
                break;
            }
        }

        Assert.True(dll != null, $"the test project folder is not above the test output ({output})");
        Assert.True(File.Exists(dll), $"the game is not built ({dll}); build the solution, not only the tests");
        return dll!;
    }

    /// <summary>Runs <paramref name="file"/> to its end (at most 120 s) and returns its exit code and its output.</summary>
    public static (int Code, string Output) Run(string file, List<string> args, bool withoutDisplay)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out after 120 s");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
