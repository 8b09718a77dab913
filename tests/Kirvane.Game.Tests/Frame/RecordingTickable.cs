/*
 * Writes its name to a shared journal before running OnTick, so even a throwing or list-changing
 * callback leaves its entry.
 */
using Kirvane.Game.Frame;

namespace Kirvane.Game.Tests.Frame;

internal sealed class RecordingTickable(string name, List<string> journal) : ITickable, ILateTickable
{
    public Action? OnTick { get; set; }

    public void Tick(float deltaTime)
    {
        journal.Add(name);
        OnTick?.Invoke();
    }

    public void LateTick(float deltaTime) => journal.Add(name + ".late");
}
