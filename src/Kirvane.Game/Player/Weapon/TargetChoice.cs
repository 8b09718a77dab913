using System.Numerics;

namespace Kirvane.Game.Player.Weapon;

/// <summary>
/// Running choice of the best strike target among sweep hits: a higher priority always wins; at equal priority a
/// candidate whose full bounds size is longer than the remembered best (kept as x and y only) replaces it.
/// </summary>
public struct TargetChoice
{
    private Vector2 _bestSize;

    public TargetChoice(int minPriority)
    {
        MinPriority = minPriority;
        BestIndex = -1;
        _bestSize = Vector2.Zero;
    }

    /// <summary>The running threshold; it rises to the priority of the best candidate so far.</summary>
    public int MinPriority { get; private set; }

    /// <summary>Index of the chosen candidate, or −1.</summary>
    public int BestIndex { get; private set; }

    public readonly bool HasBest => BestIndex >= 0;

    /// <summary>Considers one candidate; returns true when it became the best.</summary>
    public bool Offer(int index, int priority, Vector3 boundsSize)
    {
        if (priority < MinPriority)
        {
            return false;
        }

        if (priority > MinPriority)
        {
            Take(index, priority, boundsSize);
            return true;
        }

        if (boundsSize.Length() > _bestSize.Length())
        {
            Take(index, priority, boundsSize);
            return true;
        }

        return false;
    }

    private void Take(int index, int priority, Vector3 size)
    {
        BestIndex = index;
        MinPriority = priority;
        _bestSize = new Vector2(size.X, size.Y);
    }
}
