using Kirvane.Engine.Storage;

namespace Kirvane.Game.Persistence.Saving;

/// <summary>
/// Turns a record into Base64 text of its binary object-graph form and back, its types named as
/// <see cref="SavedNames"/> lists them. Types not marked serializable
/// become an empty text; an empty text reads as the type's empty value. Malformed text or bytes raise
/// <see cref="FormatException"/> or <see cref="System.Runtime.Serialization.SerializationException"/>.
/// </summary>
public static class DataSerializer
{
    public static string Serialize<T>(T obj)
    {
        if (obj == null || !NrbfWriter.CanStore(obj.GetType()))
        {
            return string.Empty;
        }

        return Convert.ToBase64String(NrbfWriter.Serialize(obj, SavedNames.Table));
    }

    public static T Deserialize<T>(string serializedData)
    {
        if (string.IsNullOrEmpty(serializedData))
        {
            return default!;
        }

        var bytes = Convert.FromBase64String(serializedData);
        return NrbfReader.Read<T>(bytes, SavedNames.Table);
    }
}
