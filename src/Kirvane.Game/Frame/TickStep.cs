namespace Kirvane.Game.Frame;

/// <summary>One of a scene kind's own singletons ticked by its starter before the registered tickables.</summary>
public sealed class TickStep
{
    private readonly Action<float> _tick;

    public TickStep(string name, Action<float> tick)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _tick = tick ?? throw new ArgumentNullException(nameof(tick));
    }

    public string Name { get; }

    public void Tick(float deltaTime) => _tick(deltaTime);

    public override string ToString() => Name;
}
