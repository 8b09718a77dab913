/*
 * Saves and loads user settings in a temporary folder made for each test, checking that good
 * values survive and that bad ones fall back to defaults. The constructor creates the folder and
 * subscribes Record to the static log event; Dispose undoes both. Tests write a file, load it,
 * compare the result with a new UserSettings and count the warnings gathered in _log.
 */
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Xunit;

namespace Kirvane.Engine.Tests.Preferences;

public sealed class UserSettingsTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests and parallel runs out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kirvane-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public UserSettingsTests()
    {
        Directory.CreateDirectory(_dir);
        Log.Written += Record;
    }

    private string FilePath => Path.Combine(_dir, UserSettings.FileName);

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and go on feeding it
        // messages from later tests.
        Log.Written -= Record;
        try
        {
            // Clean-up is best effort: a file still held open must not fail a test that has
            // passed.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void EverySettingSurvivesARestart()
    {
        var s = new UserSettings
        {
            MasterVolume = 0.4f,
            EffectsVolume = 0.9f,
            MusicVolume = 0f,
            Fullscreen = true,
            VSync = false,
            Multisampling = true,
            WindowWidth = 777,
            WindowHeight = 1111,
            WindowX = 12,
            WindowY = 34,
            Keys = new KeyBindings { Up = Key.I, Down = Key.K, Left = Key.J, Right = Key.L, Special = Key.F },
        };
        s.SetSwitch("feel.hit_stop", false);
        Assert.True(s.Save(FilePath));

        var r = UserSettings.Load(FilePath);
        // Comparing the text form covers every setting it writes without listing them one by one.
        Assert.Equal(s.ToText(), r.ToText());
        // The fallback passed is the opposite of the saved value, so false can only have come from
        // the file.
        Assert.False(r.GetSwitch("feel.hit_stop", true));
        Assert.True(r.GetSwitch("feel.never_set", true));
        Assert.Equal(Key.F, r.Keys.Special);
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("music_volume = 7.5", "music_volume")]
    [InlineData("vsync = sometimes", "vsync")]
    [InlineData("window_width = -40", "window_width")]
    [InlineData("key_up = Escape", "key_up")]
    [InlineData("key_special = NoSuchKey", "key_special")]
    [InlineData("just words", "line 2")]
    public void ABadValueFallsBackToItsDefaultWithOneLine(string line, string named)
    {
        File.WriteAllText(FilePath, "master_volume = 0.5\n" + line + "\n");
        var s = UserSettings.Load(FilePath);
        var d = new UserSettings();

        Assert.Equal(0.5f, s.MasterVolume);
        Assert.Equal(d.MusicVolume, s.MusicVolume);
        Assert.Equal(d.VSync, s.VSync);
        Assert.Equal(d.WindowWidth, s.WindowWidth);
        Assert.Equal(d.Keys, s.Keys);
        Assert.Single(_log);
        Assert.Contains(named, _log[0]);
    }

    [Fact]
    public void ABadSwitchFallsBackOnceAndIsRewrittenSane()
    {
        File.WriteAllText(FilePath, "feel.cut_flash = purple\n");
        var s = UserSettings.Load(FilePath);
        Assert.True(s.GetSwitch("feel.cut_flash", true));
        // Read twice on purpose: the bad text may be reported only once.
        Assert.True(s.GetSwitch("feel.cut_flash", true));
        Assert.Single(_log);
        // The fallback used in reading replaces the bad text, so the next save writes a valid
        // value.
        Assert.Contains("feel.cut_flash = true", s.ToText());
    }

    [Fact]
    public void ACorruptFileIsRefusedWithOneLineAndKeptAside()
    {
        var junk = new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x00, 0x42 };
        File.WriteAllBytes(FilePath, junk);
        var s = UserSettings.Load(FilePath);

        Assert.Equal(new UserSettings().ToText(), s.ToText());
        Assert.Single(_log);
        Assert.Contains("refused", _log[0]);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, UserSettings.FileName + ".corrupt-*"));
        // The refused file is renamed with its bytes unchanged, so its content can still be
        // recovered.
        Assert.Equal(junk, File.ReadAllBytes(aside));
    }

    [Fact]
    public void AMissingFileMeansDefaultsSilently()
    {
        var s = UserSettings.Load(FilePath);
        Assert.Equal(new UserSettings().ToText(), s.ToText());
        Assert.Empty(_log);
    }

    private void Record(LogLevel level, string message)
    {
        // Other engine messages are left out, since they would upset the exact counts the tests
        // make.
        if (level >= LogLevel.Warning && message.StartsWith("settings:", StringComparison.Ordinal))
        {
            _log.Add(message);
        }
    }
}
