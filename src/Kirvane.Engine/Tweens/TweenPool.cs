namespace Kirvane.Engine.Tweens;

/// <summary>Free instances of one tween type, reused so that steady play allocates nothing.</summary>
internal static class TweenPool<T>
    where T : Tween, new()
{
    private static readonly Stack<T> Free = new();

    public static int FreeCount => Free.Count;

    public static T Rent() => Free.Count > 0 ? Free.Pop() : new T();

    public static void Return(T tween)
    {
        tween.ResetCore();
        Free.Push(tween);
    }

    /// <summary>Makes sure at least <paramref name="count"/> instances wait in the pool.</summary>
    public static void Prewarm(int count)
    {
        while (Free.Count < count)
        {
            var t = new T();
            t.ResetCore();
            Free.Push(t);
        }
    }
}
