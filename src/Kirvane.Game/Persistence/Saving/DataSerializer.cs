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
    // Records are saved during play; the bytes go through one kept buffer on their way to text.
    [ThreadStatic]
    private static MemoryStream? t_bytes;

    [ThreadStatic]
    private static BinaryWriter? t_writer;

    public static string Serialize<T>(T obj)
    {
        if (obj == null || !NrbfWriter.CanStore(obj.GetType()))
        {
            return string.Empty;
        }

        var bytes = t_bytes ??= new MemoryStream(256);
        var writer = t_writer ??= new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true);
        bytes.SetLength(0);
        NrbfWriter.Write(writer, obj, SavedNames.Table);
        writer.Flush();
        return Convert.ToBase64String(bytes.GetBuffer(), 0, (int)bytes.Length);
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
