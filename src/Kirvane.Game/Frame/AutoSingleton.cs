namespace Kirvane.Game.Frame;

/// <summary>A scene-independent plain service object created with its default constructor on first use.</summary>
public abstract class AutoSingleton<T>
    where T : class, new()
{
    private static T? _instance;

    public static T I => _instance ??= new T();

    public static bool IsExist => _instance != null;
}
