namespace Kirvane.Game.Frame;

/// <summary>
/// How gameplay tells the scene's views what happened without knowing the screens: it asks for a small view
/// interface (<c>IPlayerDamageView</c>, <c>IEnemiesCountView</c>, …) and calls it; the screens implement them.
/// The screen manager installs itself as the source.
/// </summary>
public static class Views
{
    /// <summary>The current scene's view source, or null (set by the screen manager's type).</summary>
    public static Func<IViewSource?>? Source { get; set; }

    /// <summary>The view implementing <typeparamref name="T"/> in the current scene, or null.</summary>
    public static T? Find<T>()
        where T : class => Source?.Invoke()?.FindView<T>();
}
