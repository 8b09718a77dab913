namespace Kirvane.Engine.Storage;

/// <summary>One value of the key-value store: an int, a float or a text.</summary>
public readonly record struct StoredValue(StoredValueKind Kind, int Int, float Float, string? Text)
{
    /// <summary>An int value.</summary>
    public static StoredValue OfInt(int v) => new(StoredValueKind.Int, v, 0f, null);

    /// <summary>A float value.</summary>
    public static StoredValue OfFloat(float v) => new(StoredValueKind.Float, 0, v, null);

    /// <summary>A text value.</summary>
    public static StoredValue OfText(string v) => new(StoredValueKind.Text, 0, 0f, v);
}
