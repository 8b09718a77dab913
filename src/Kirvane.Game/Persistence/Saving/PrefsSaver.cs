using System.Runtime.Serialization;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Storage;
using Kirvane.Game.Platform;

namespace Kirvane.Game.Persistence.Saving;

/// <summary>
/// The typed store of saved records: one storage entry per record under the record type's key from
/// <see cref="SavedNames"/> followed by an optional suffix, holding the record as Base64 text of its binary form. A read of a record that is not
/// stored yet creates the default record and stores it, so a read always yields a record.
/// </summary>
public static class PrefsSaver
{
    /// <summary>Suffix of the key under which an unreadable stored text is kept.</summary>
    public const string UnreadableSuffix = "#unreadable";

    public static void Serialize<T>(T data, string salt = "")
    {
        SavedPrefs.SetString(GetPrefsName<T>(salt), DataSerializer.Serialize(data));
        SavedPrefs.Save();
    }

    /// <summary>
    /// The stored record of type <typeparamref name="T"/> under <paramref name="salt"/>; a record that is not
    /// stored yet is created and stored. A damaged entry (not text, empty, or not a readable record) is reported
    /// with one error, kept aside under the key with <see cref="UnreadableSuffix"/>, and replaced by the backup
    /// file's copy when that one reads, else by a new record. The record's own ranges
    /// (<see cref="SavedRecordChecks"/>) and then <paramref name="mend"/> check the values read; a record out of
    /// range is reported the same way and mended to the nearest sound value.
    /// </summary>
    public static T Deserialize<T>(string salt = "", RecordMend<T>? mend = null)
        where T : new()
    {
        var key = GetPrefsName<T>(salt);
        if (!SavedPrefs.Store.TryGet(key, out var stored))
        {
            var first = new T();
            Serialize(first, salt);
            return first;
        }

        if (TryRead(stored, mend, out T record, out var problem))
        {
            return record;
        }

        // Never crash or lose the other records over one damaged entry: keep it aside and go on with the backup's
        // copy of the same record, or with a fresh one.
        SavedPrefs.Store.Set(key + UnreadableSuffix, stored);
        if (problem.Mended)
        {
            Log.Error($"saved record '{key}' is out of range in {Log.Quote(problem.Text)}; the stored record is kept under '{key}{UnreadableSuffix}' and the nearest sound value is used");
            Serialize(record, salt);
            return record;
        }

        var backupNote = string.Empty;
        if (SavedPrefs.Store.TryGetBackup(key, out var backup) && backup != stored)
        {
            // The backup file's copy is the same record one flush older; out of range it still keeps more than a fresh one.
            if (TryRead(backup, mend, out T restored, out var backupProblem) || backupProblem.Mended)
            {
                var how = backupProblem.Mended ? $"the backup's copy, mended in {Log.Quote(backupProblem.Text)}," : "the backup's copy";
                Log.Error($"saved record '{key}' could not be read ({Log.Quote(problem.Text)}); it is kept under '{key}{UnreadableSuffix}' and {how} is used");
                Serialize(restored, salt);
                return restored;
            }

            backupNote = " (the backup's copy is damaged too)";
        }

        Log.Error($"saved record '{key}' could not be read ({Log.Quote(problem.Text)}); it is kept under '{key}{UnreadableSuffix}' and a new record is used{backupNote}");
        var fresh = new T();
        Serialize(fresh, salt);
        return fresh;
    }

    /// <summary>
    /// The record in <paramref name="value"/>; false with <paramref name="problem"/> when it is damaged, or when
    /// it read but <paramref name="mend"/> had to change it (then <paramref name="record"/> is the mended record).
    /// </summary>
    private static bool TryRead<T>(StoredValue value, RecordMend<T>? mend, out T record, out (string Text, bool Mended) problem)
        where T : new()
    {
        record = default!;
        problem = (string.Empty, false);
        if (value.Kind != StoredValueKind.Text)
        {
            problem = ($"it is stored as {(value.Kind == StoredValueKind.Int ? "an int" : "a float")}, not as text", false);
            return false;
        }

        if (string.IsNullOrEmpty(value.Text))
        {
            problem = ("its text is empty", false);
            return false;
        }

        try
        {
            record = DataSerializer.Deserialize<T>(value.Text);
        }
        catch (Exception e) when (e is FormatException or SerializationException)
        {
            problem = (e.Message, false);
            return false;
        }

        if (record == null)
        {
            problem = ("it holds no record", false);
            return false;
        }

        var own = SavedRecordChecks.Mend(record);
        var fields = mend?.Invoke(record);
        fields = own == null ? fields : fields == null ? own : own + ", " + fields;
        if (fields != null)
        {
            problem = (fields, true);
            return false;
        }

        return true;
    }

    public static bool HasData<T>(string salt = "") => SavedPrefs.HasKey(GetPrefsName<T>(salt));

    public static void ClearData<T>(string salt = "")
    {
        SavedPrefs.DeleteKey(GetPrefsName<T>(salt));
        SavedPrefs.Save();
    }

    /// <summary>The storage key of a record of type <typeparamref name="T"/> with suffix <paramref name="salt"/>.</summary>
    public static string GetPrefsName<T>(string salt = "") => SavedNames.KeyOf(typeof(T)) + (salt ?? string.Empty);
}
