namespace Kirvane.Game.Frame.Utils;

/// <summary>An object tagged with an enumeration value; equals that value (a missing container equals nothing).</summary>
[Serializable]
public sealed record EnumObjectContainer<TEnum, TObj>(TEnum Enum, TObj Obj)
    where TEnum : struct, System.Enum
{
    public bool Is(TEnum value) => EqualityComparer<TEnum>.Default.Equals(Enum, value);

    public static bool operator ==(EnumObjectContainer<TEnum, TObj>? container, TEnum value) => container is not null && container.Is(value);

    public static bool operator !=(EnumObjectContainer<TEnum, TObj>? container, TEnum value) => !(container == value);
}
