using System.Text;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Storage;

/// <summary>
/// The saved-data store: int, float and text values under string keys, held in memory and written to one file
/// by <see cref="Flush"/>. A flush writes a temporary file, forces it to disk, keeps the previous file as the one
/// backup and renames the new file into place, so the file on disk is always either the old or the new content.
/// An unreadable file is moved aside, reported once as an error and replaced by the backup or an empty store;
/// the backup's values stay at hand (<see cref="TryGetBackup"/>) so a caller that finds one value damaged can take
/// its previous copy. A folder in the way of the file is moved aside. Main thread only.
/// </summary>
public sealed class KeyValueStore
{
    private const uint Magic = 0x3153564B; // "KVS1"
    private const int MaxFileBytes = 64 * 1024 * 1024;

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private Dictionary<string, StoredValue>? _backupValues;
    private readonly MemoryStream _buffer = new(4096);

    // Saving happens during play (a record per kill, progress at each room): the encoder over the buffer and the
    // paths are made once, so a flush allocates little beyond the file itself.
    private BinaryWriter? _encoder;
    private readonly string? _backupPath;
    private readonly string? _tempPath;
    private readonly string? _folder;
    private bool _dirty;
    private bool _writeFailureLogged;

    /// <summary>A store held in memory only (tests, benchmarks); <see cref="Flush"/> writes nothing.</summary>
    public KeyValueStore()
    {
    }

    private KeyValueStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        _backupPath = FilePath + ".bak";
        _tempPath = FilePath + ".tmp";
        _folder = Path.GetDirectoryName(FilePath);
    }

    /// <summary>The file the store flushes to, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>The previous generation of the file, kept by every flush.</summary>
    public string? BackupPath => _backupPath;

    private string? TempPath => _tempPath;

    /// <summary>Number of stored keys.</summary>
    public int Count => _values.Count;

    /// <summary>True when changes were made since the last flush or load.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Keys in no particular order.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Opens the store kept in <paramref name="path"/>; <paramref name="reset"/> starts from empty saved data.</summary>
    public static KeyValueStore Open(string path, bool reset = false)
    {
        var store = new KeyValueStore(path);
        store.Load(reset);
        return store;
    }

    /// <summary>True when a value of any kind is stored under the key.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The value under the key with its kind.</summary>
    public bool TryGet(string key, out StoredValue value) => _values.TryGetValue(key, out value);

    /// <summary>The value the backup file held under the key when the store was opened (before this run's flushes).</summary>
    public bool TryGetBackup(string key, out StoredValue value)
    {
        if (_backupValues != null)
        {
            return _backupValues.TryGetValue(key, out value);
        }

        value = default;
        return false;
    }

    /// <summary>Stores a value of any kind; durable with the next flush.</summary>
    public void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _values[key] = value;
        _dirty = true;
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="fallback"/> when absent or not an int.</summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredValueKind.Int ? v.Int : fallback;

    /// <summary>The float under the key, or the fallback when absent or not a float.</summary>
    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredValueKind.Float ? v.Float : fallback;

    /// <summary>The text under the key, or the fallback when absent or not a text.</summary>
    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredValueKind.Text ? v.Text ?? string.Empty : fallback;

    /// <summary>Stores an int; durable with the next flush.</summary>
    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));

    /// <summary>Stores a float; durable with the next flush.</summary>
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));

    /// <summary>Stores a text; durable with the next flush.</summary>
    public void SetString(string key, string value) => Set(key, StoredValue.OfText(value ?? string.Empty));

    /// <summary>Removes the key; durable with the next flush.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty = true;
        }
    }

    /// <summary>Removes every key; durable with the next flush.</summary>
    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the store to its file if anything changed; false (with one logged error) when writing failed.</summary>
    public bool Flush()
    {
        if (FilePath == null || !_dirty)
        {
            return true;
        }

        try
        {
            Encode();
            if (!string.IsNullOrEmpty(_folder) && !Directory.Exists(_folder))
            {
                Directory.CreateDirectory(_folder);
            }

            MoveFolderAside(FilePath, reportFailure: false); // made in the file's place while the game ran; a failure shows below
            // Unbuffered: the whole file goes down in one write, so a stream buffer would only be copied through.
            using (var fs = new FileStream(TempPath!, FileMode.Create, FileAccess.Write, FileShare.None, 0, FileOptions.None))
            {
                fs.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
                fs.Flush(flushToDisk: true);
            }

            if (File.Exists(FilePath))
            {
                // The old file becomes the backup; the rename over the main file is atomic.
                File.Replace(TempPath!, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(TempPath!, FilePath);
            }

            _dirty = false;
            _writeFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureLogged)
            {
                _writeFailureLogged = true;
                Log.Error($"saved data could not be written to '{FilePath}': {e.Message}");
            }

            return false;
        }
    }

    private void Load(bool reset)
    {
        if (reset)
        {
            TryDelete(FilePath!);
            TryDelete(BackupPath!);
        }

        MoveFolderAside(FilePath!, reportFailure: true);
        MoveFolderAside(BackupPath!, reportFailure: true);
        TryDelete(TempPath!); // left over from a flush that never finished; the main file is intact

        var main = TryRead(FilePath!, out var error);
        var backup = TryRead(BackupPath!, out var backupError);
        _backupValues = backup;
        if (main != null)
        {
            Adopt(main);
            return;
        }

        if (error == null)
        {
            // No main file: first run, or a crash between keeping the backup and renaming the new file.
            if (backup != null)
            {
                Adopt(backup);
                Log.Warning($"saved data '{FilePath}' was missing; restored from its backup");
            }
            else if (backupError != null)
            {
                var backupAside = MoveAside(BackupPath!);
                Log.Error($"saved data '{FilePath}' is missing and its backup is unreadable ({Log.Quote(backupError)}); the backup is moved aside to '{backupAside}', starting with empty saved data");
            }

            return;
        }

        var aside = MoveAside(FilePath!);
        if (backup != null)
        {
            Adopt(backup);
        }

        var start = backup != null ? "restored the backup"
            : backupError != null ? $"its backup is unreadable too ({Log.Quote(backupError)}), starting with empty saved data"
            : "starting with empty saved data";
        Log.Error($"saved data '{FilePath}' is unreadable ({Log.Quote(error)}); moved aside to '{aside}', {start}");
    }

    private static string AsideName(string path) =>
        path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Moves a damaged file aside so the next flush cannot overwrite it; the new name, or why it stayed.</summary>
    private static string MoveAside(string path)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not be moved: " + e.Message + ")";
        }
    }

    /// <summary>
    /// A folder where the store keeps a file would make every flush fail until the game restarts; it is renamed
    /// (its contents kept) with one error. When it cannot be renamed the flush fails and reports so.
    /// </summary>
    private static void MoveFolderAside(string path, bool reportFailure)
    {
        if (!Directory.Exists(path))
        {
            return;
        }

        var aside = AsideName(path);
        for (var n = 1; Directory.Exists(aside) || File.Exists(aside); n++)
        {
            aside = AsideName(path) + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        try
        {
            Directory.Move(path, aside);
            Log.Error($"saved data '{path}' is a folder, not a file; the folder is moved aside to '{aside}' and saving goes on");
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && reportFailure)
        {
            Log.Error($"saved data '{path}' is a folder, not a file, and could not be moved aside ({e.Message}); saved data cannot be written");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The flush that follows fails and reports it once.
        }
    }

    private void Adopt(Dictionary<string, StoredValue> values)
    {
        foreach (var kv in values)
        {
            _values[kv.Key] = kv.Value;
        }

        _dirty = false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (DirectoryNotFoundException)
        {
            // Nothing to delete in a folder that does not exist yet.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not delete '{path}': {e.Message}");
        }
    }

    /// <summary>The file's values; null with <paramref name="error"/> null when it does not exist.</summary>
    private static Dictionary<string, StoredValue>? TryRead(string path, out string? error)
    {
        error = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                error = $"{info.Length} bytes is larger than saved data can be";
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }

        try
        {
            return Decode(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or DecoderFallbackException or ArgumentException or IOException)
        {
            error = e.Message;
            return null;
        }
    }

    private void Encode()
    {
        var ms = _buffer;
        ms.SetLength(0);
        var w = _encoder ??= new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(_values.Count);
        foreach (var kv in _values)
        {
            w.Write(kv.Key);
            w.Write((byte)kv.Value.Kind);
            switch (kv.Value.Kind)
            {
                case StoredValueKind.Int: w.Write(kv.Value.Int); break;
                case StoredValueKind.Float: w.Write(kv.Value.Float); break;
                default: w.Write(kv.Value.Text ?? string.Empty); break;
            }
        }

        w.Flush();
        var crc = Crc32.Compute(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        Span<byte> tail = stackalloc byte[sizeof(uint)];
        BitConverter.TryWriteBytes(tail, crc);
        ms.Write(tail);
    }

    private static Dictionary<string, StoredValue> Decode(byte[] bytes)
    {
        if (bytes.Length < 12)
        {
            throw new InvalidDataException("the file is too short");
        }

        var body = bytes.AsSpan(0, bytes.Length - 4);
        if (Crc32.Compute(body) != BitConverter.ToUInt32(bytes, bytes.Length - 4))
        {
            throw new InvalidDataException("the checksum does not match");
        }

        using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 4, writable: false), new UTF8Encoding(false, true));
        if (r.ReadUInt32() != Magic)
        {
            throw new InvalidDataException("not a saved-data file");
        }

        var count = r.ReadInt32();
        if (count < 0 || count > bytes.Length / 6)
        {
            throw new InvalidDataException($"entry count {count} does not fit the file");
        }

        var values = new Dictionary<string, StoredValue>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var key = r.ReadString();
            var kind = (StoredValueKind)r.ReadByte();
            values[key] = kind switch
            {
                StoredValueKind.Int => StoredValue.OfInt(r.ReadInt32()),
                StoredValueKind.Float => StoredValue.OfFloat(r.ReadSingle()),
                StoredValueKind.Text => StoredValue.OfText(r.ReadString()),
                _ => throw new InvalidDataException($"unknown value kind {(byte)kind} for '{Log.Quote(key)}'"),
            };
        }

        if (r.BaseStream.Position != r.BaseStream.Length)
        {
            throw new InvalidDataException("trailing bytes after the last entry");
        }

        return values;
    }
}
