namespace Kirvane.Game.Frame;

/// <summary>Objects that a pool or an owner initialises right after creating them.</summary>
public interface IInitable
{
    void Init();
}
