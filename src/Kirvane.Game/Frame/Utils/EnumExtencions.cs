namespace Kirvane.Game.Frame.Utils;

public static class EnumExtencions
{
    /// <summary>Every value of <typeparamref name="T"/> in declaration order.</summary>
    public static T[] GetValues<T>()
        where T : struct, Enum => Enum.GetValues<T>();
}
