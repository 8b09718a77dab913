using Kirvane.Engine.Core;

namespace Kirvane.Game.Frame.Utils;

/// <summary>Lets a detector on a collider reach the component that owns it, elsewhere in the object tree.</summary>
public class ComponentContainer<T> : Component
    where T : class
{
    public T? component;

    public T? Get => component;
}
