using System.Diagnostics;

namespace Kirvane.Engine.Services;

/// <summary>
/// Opens the configured store page in the desktop's browser. Only an absolute http or https URI is accepted,
/// and it is handed to the platform's opener as a single argument, never through a shell, so nothing in the
/// configuration can run a command.
/// </summary>
public sealed class StorePageOpener : IStorePageOpener
{
    private readonly Uri? _uri;
    private readonly Func<string, string[], bool> _launch;

    /// <param name="configuredUri">The store page from the settings file.</param>
    /// <param name="launch">Starts a program with arguments (tests pass a recorder); defaults to starting a process.</param>
    public StorePageOpener(string? configuredUri, Func<string, string[], bool>? launch = null)
    {
        _uri = Validate(configuredUri);
        _launch = launch ?? LaunchProcess;
        if (configuredUri != null && _uri == null)
        {
            Diagnostics.Log.Warning($"store page '{configuredUri}' is not an absolute http(s) address; it will not be opened");
        }
    }

    public Uri? Uri => _uri;

    /// <summary>The URI when it is an absolute http or https address without user information, else null.</summary>
    public static Uri? Validate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            return null;
        }

        return string.IsNullOrEmpty(uri.UserInfo) && !string.IsNullOrEmpty(uri.Host) ? uri : null;
    }

    public bool OpenStorePage()
    {
        if (_uri == null)
        {
            return false;
        }

        var address = _uri.AbsoluteUri;
        string program;
        string[] args;
        if (OperatingSystem.IsWindows())
        {
            program = "rundll32.exe";
            args = ["url.dll,FileProtocolHandler", address];
        }
        else if (OperatingSystem.IsMacOS())
        {
            program = "open";
            args = [address];
        }
        else
        {
            program = "xdg-open";
            args = [address];
        }

        try
        {
            return _launch(program, args);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Diagnostics.Log.Warning($"store page could not be opened: {e.Message}");
            return false;
        }
    }

    private static bool LaunchProcess(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi);
        return p != null;
    }
}
