namespace Kirvane.Engine.Storage;

/// <summary>The kind of a value held by the key-value store.</summary>
public enum StoredValueKind : byte
{
    Int = 1,
    Float = 2,
    Text = 3,
}
