namespace Kirvane.Engine.Hosting;

/// <summary>Where saved data, logs and analytics files live.</summary>
public static class DataPaths
{
    private static string? _dataDir;

    /// <summary>The per-user data folder ($XDG_DATA_HOME/kirvane, else ~/.local/share/kirvane), or the one set with --data-dir.</summary>
    public static string DataDir
    {
        get => _dataDir ??= DefaultDataDir();
        set => _dataDir = Path.GetFullPath(value);
    }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "kirvane");
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Kirvane");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "kirvane");
    }

    /// <summary>The folder of shipped run-time files (assets/, content/) next to the executable.</summary>
    public static string AppDir => AppContext.BaseDirectory;

    public static string Asset(string relative) => Path.Combine(AppDir, "assets", relative);
}
