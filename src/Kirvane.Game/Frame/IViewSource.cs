namespace Kirvane.Game.Frame;

/// <summary>Where the scene's views are found by the small interface a caller knows them by.</summary>
public interface IViewSource
{
    /// <summary>The source itself or one of its views that implements <typeparamref name="T"/>; null when none does.</summary>
    T? FindView<T>()
        where T : class;
}
