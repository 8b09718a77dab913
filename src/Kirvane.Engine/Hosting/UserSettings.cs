/*
 * Holds the player's settings as plain properties plus a table of named switches, and carries them
 * between memory and the settings file. Load checks the raw bytes, then Parse passes each value to
 * a typed reader that returns it or keeps the current one; ToText produces the same keys again for
 * Save. Changing a property has no effect on sound or input until Apply pushes the volumes and
 * bindings out and raises Applied. Neither Load nor Save calls Apply, so the caller must.
 */
using System.Globalization;
using System.Text;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Input;

namespace Kirvane.Engine.Hosting;

/// <summary>
/// The player's own settings (volumes, display, window place, key bindings, and named switches the game adds),
/// kept in the data folder as a short "key = value" text file the player can read and edit. A value that does not
/// parse or lies out of range falls back to its default with one log line; a file that is not a settings text at
/// all is refused with one line, moved aside (nothing is lost) and the defaults are used.
/// </summary>
public sealed class UserSettings
{
    public const string FileName = "player-settings.ini";

    /// <summary>
    /// This is 65536 bytes: a file of exactly that size is still accepted, and a larger one is
    /// refused whole, not cut.
    /// </summary>
    private const int MaxFileBytes = 64 * 1024;
    /// <summary>
    /// Holds raw text, since Parse does not know a switch's fallback; GetSwitch turns it into a
    /// bool. Ordinal sorting gives ToText a stable line order from save to save.
    /// </summary>
    private readonly SortedDictionary<string, string> _switches = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The settings in use (the executable loads them at start-up).</summary>
    public static UserSettings Current { get; set; } = new();

    /// <summary>Raised after <see cref="Apply"/> (settings screen changes).</summary>
    public static event Action<UserSettings>? Applied;

    public float MasterVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.7f;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    public bool Multisampling { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;

    /// <summary>Top-left corner of the window on the desktop; -1 lets the desktop place it.</summary>
    public int WindowX { get; set; } = -1;

    public int WindowY { get; set; } = -1;

    public KeyBindings Keys { get; set; } = KeyBindings.Default;

    /// <summary>
    /// Worked out on each read, so it follows a later change of DataPaths.DataDir.
    /// </summary>
    public static string DefaultPath => Path.Combine(DataPaths.DataDir, FileName);

    /// <summary>A named on/off switch (the game's feel options); <paramref name="fallback"/> when unset or unreadable.</summary>
    public bool GetSwitch(string name, bool fallback)
    {
        if (!_switches.TryGetValue(name, out var text))
        {
            return fallback;
        }

        if (TryBool(text, out var v))
        {
            return v;
        }

        if (_reported.Add(name))
        {
            Log.Warning($"settings: '{name} = {text}' is not true or false; using {Format(fallback)}");
        }

        // Storing the fallback lets later calls take the normal path, and the next Save writes it
        // in place of the unreadable text. A later call with a different fallback still gets this
        // first one.
        _switches[name] = Format(fallback);
        return fallback;
    }

    /// <summary>
    /// The name needs a dot, as in "game.shake", to survive a save and load, because Parse drops
    /// unknown keys without one.
    /// </summary>
    public void SetSwitch(string name, bool value) => _switches[name] = Format(value);

    /// <summary>Puts the volumes and bindings to work and tells listeners (the window applies the display ones).</summary>
    public void Apply()
    {
        var mixer = Audio.Audio.Mixer;
        mixer.MasterVolume = MasterVolume;
        mixer.EffectsVolume = EffectsVolume;
        mixer.MusicVolume = MusicVolume;
        InputState.Bindings = Keys;
        // Raised last, so listeners that look at the mixer or the input bindings already find the
        // new values.
        Applied?.Invoke(this);
    }

    /// <summary>Reads the file; missing means defaults, silently.</summary>
    public static UserSettings Load(string path)
    {
        var s = new UserSettings();
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return s;
            }

            var bytes = File.ReadAllBytes(path);
            if (bytes.Length > MaxFileBytes || !LooksLikeText(bytes))
            {
                Refuse(path, bytes.Length > MaxFileBytes ? "it is too large" : "it is not text");
                return s;
            }

            text = Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings: '{path}' cannot be read ({e.Message}); using the defaults");
            return s;
        }

        s.Parse(text, path);
        return s;
    }

    /// <summary>Writes the file atomically (temporary file, then replace); a failure is logged, never thrown.</summary>
    public bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // The temporary file sits beside the target, so the move stays within one folder. If
            // writing it fails, the old settings file is still whole.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, ToText());
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings: '{path}' cannot be written ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// Builds the text that Parse reads back, so each fixed key must match a case there exactly,
    /// and a new setting needs both. Numbers use the invariant culture because the readers expect
    /// it. Volumes keep two decimals: 0.456 is stored, and later loaded, as 0.46.
    /// </summary>
    public string ToText()
    {
        var b = new StringBuilder();
        b.AppendLine("# Kirvane player settings: one \"key = value\" a line. Delete a line to get its default back.");
        b.AppendLine("# Volumes run from 0 to 1; keys are named as on the keyboard (W, Space, Up, F, ...).");
        Line(b, "master_volume", MasterVolume.ToString("0.00", CultureInfo.InvariantCulture));
        Line(b, "effects_volume", EffectsVolume.ToString("0.00", CultureInfo.InvariantCulture));
        Line(b, "music_volume", MusicVolume.ToString("0.00", CultureInfo.InvariantCulture));
        Line(b, "fullscreen", Format(Fullscreen));
        Line(b, "vsync", Format(VSync));
        Line(b, "multisampling", Format(Multisampling));
        Line(b, "window_width", WindowWidth.ToString(CultureInfo.InvariantCulture));
        Line(b, "window_height", WindowHeight.ToString(CultureInfo.InvariantCulture));
        Line(b, "window_x", WindowX.ToString(CultureInfo.InvariantCulture));
        Line(b, "window_y", WindowY.ToString(CultureInfo.InvariantCulture));
        Line(b, "key_up", Keys.Up.ToString());
        Line(b, "key_down", Keys.Down.ToString());
        Line(b, "key_left", Keys.Left.ToString());
        Line(b, "key_right", Keys.Right.ToString());
        Line(b, "key_special", Keys.Special.ToString());
        foreach (var (k, v) in _switches)
        {
            Line(b, k, v);
        }

        return b.ToString();
    }

    /// <summary>
    /// Works line by line, so one bad line costs only itself. A repeated key keeps its last
    /// readable value, since each reader falls back to the current property: master_volume given as
    /// 0.5 and then as 2 stays at 0.5.
    /// </summary>
    private void Parse(string text, string path)
    {
        var keys = Keys;
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            // Trim also removes the carriage return that Split leaves behind in files with Windows
            // line ends.
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var eq = line.IndexOf('=');
            // Zero means an empty key, as in "= 5", and -1 means there is no equals sign. The
            // first sign splits the line, so a value may contain others.
            if (eq <= 0)
            {
                Log.Warning($"settings: line {lineNo} of '{path}' is not \"key = value\"; ignored");
                continue;
            }

            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            switch (key)
            {
                case "master_volume": MasterVolume = Volume(key, value, MasterVolume); break;
                case "effects_volume": EffectsVolume = Volume(key, value, EffectsVolume); break;
                case "music_volume": MusicVolume = Volume(key, value, MusicVolume); break;
                case "fullscreen": Fullscreen = Bool(key, value, Fullscreen); break;
                case "vsync": VSync = Bool(key, value, VSync); break;
                case "multisampling": Multisampling = Bool(key, value, Multisampling); break;
                case "window_width": WindowWidth = Int(key, value, WindowWidth, 180, 16384); break;
                case "window_height": WindowHeight = Int(key, value, WindowHeight, 320, 16384); break;
                // The range starts at -1 so that the value leaving placement to the desktop
                // survives a save and load.
                case "window_x": WindowX = Int(key, value, WindowX, -1, 32768); break;
                case "window_y": WindowY = Int(key, value, WindowY, -1, 32768); break;
                case "key_up": keys.Up = KeyOf(key, value, keys.Up); break;
                case "key_down": keys.Down = KeyOf(key, value, keys.Down); break;
                case "key_left": keys.Left = KeyOf(key, value, keys.Left); break;
                case "key_right": keys.Right = KeyOf(key, value, keys.Right); break;
                case "key_special": keys.Special = KeyOf(key, value, keys.Special); break;
                default:
                    // A dot marks a named switch, which is stored unchecked until GetSwitch asks
                    // for it.
                    if (key.Contains('.', StringComparison.Ordinal))
                    {
                        _switches[key] = value;
                    }
                    else
                    {
                        Log.Warning($"settings: unknown setting '{key}' in '{path}'; ignored");
                    }

                    break;
            }
        }

        Keys = keys;
    }

    private static float Volume(string key, string value, float fallback)
    {
        // "0.5" is read the same under any system culture, while "0,5" does not parse and takes
        // the fallback. Both ends, 0 and 1, are allowed.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0f && v <= 1f)
        {
            return v;
        }

        Log.Warning($"settings: '{key} = {value}' is not a volume from 0 to 1; using {fallback.ToString("0.00", CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static bool Bool(string key, string value, bool fallback)
    {
        if (TryBool(value, out var v))
        {
            return v;
        }

        Log.Warning($"settings: '{key} = {value}' is not true or false; using {Format(fallback)}");
        return fallback;
    }

    private static int Int(string key, string value, int fallback, int min, int max)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max)
        {
            return v;
        }

        Log.Warning($"settings: '{key} = {value}' is not a whole number from {min} to {max}; using {fallback}");
        return fallback;
    }

    private static Key KeyOf(string key, string value, Key fallback)
    {
        // Enum.TryParse also accepts numbers, so the last test turns away text such as "5" and
        // keeps the file to key names. Case is ignored, so "ESCAPE" is refused just like "Escape".
        if (Enum.TryParse<Key>(value, ignoreCase: true, out var k) && Enum.IsDefined(k) && k != Key.None && k != Key.Escape && !int.TryParse(value, out _))
        {
            return k;
        }

        Log.Warning($"settings: '{key} = {value}' is not a key that can be bound; using {fallback}");
        return fallback;
    }

    private static bool TryBool(string value, out bool v)
    {
        // Lower-casing first lets "ON" and "Yes" match. The two words Format writes are among
        // those accepted, so saved switches read back unchanged.
        switch (value.ToLowerInvariant())
        {
            case "true" or "on" or "yes" or "1": v = true; return true;
            case "false" or "off" or "no" or "0": v = false; return true;
            default: v = false; return false;
        }
    }

    private static string Format(bool v) => v ? "true" : "false";

    private static void Line(StringBuilder b, string key, string value) => b.Append(key).Append(" = ").Append(value).Append('\n');

    /// <summary>
    /// Accepts bytes that decode as UTF-8 and hold no control character below 0x20 except line
    /// feed, carriage return and tab. English text saved as UTF-16 fails on its zero bytes; an
    /// empty file passes and simply gives the defaults.
    /// </summary>
    private static bool LooksLikeText(byte[] bytes)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            var c = bytes[i];
            if (c < 0x20 && c != (byte)'\n' && c != (byte)'\r' && c != (byte)'\t')
            {
                return false;
            }
        }

        try
        {
            // The second argument makes the decoder throw on invalid bytes instead of replacing
            // them; the string itself is not needed.
            _ = new UTF8Encoding(false, true).GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moving the file away keeps the next Save from overwriting it, and the next Load then finds
    /// nothing and starts from the defaults without a warning. If the move fails, the file stays in
    /// place and the next Load will check it again.
    /// </summary>
    private static void Refuse(string path, string why)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"settings: '{path}' was refused ({why}); kept as '{Path.GetFileName(aside)}', using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings: '{path}' was refused ({why}); using the defaults");
        }
    }
}
