using System.Runtime.Serialization;
using Kirvane.Engine.Diagnostics;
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

    public static T Deserialize<T>(string salt = "")
        where T : new()
    {
        var key = GetPrefsName<T>(salt);
        if (SavedPrefs.HasKey(key))
        {
            var text = SavedPrefs.GetString(key);
            if (text.Length == 0 && typeof(T).IsValueType)
            {
                return default!;
            }

            if (text.Length > 0)
            {
                try
                {
                    var record = DataSerializer.Deserialize<T>(text);
                    if (record != null)
                    {
                        return record;
                    }
                }
                catch (Exception e) when (e is FormatException or SerializationException)
                {
                    // Never crash or lose the other records over one damaged entry: keep its text aside and go on
                    // with a fresh record.
                    Log.Error($"saved record '{key}' could not be read ({e.Message}); its text is kept under '{key}{UnreadableSuffix}' and a new record is used");
                    SavedPrefs.SetString(key + UnreadableSuffix, text);
                }
            }
        }

        var fresh = new T();
        Serialize(fresh, salt);
        return fresh;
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
