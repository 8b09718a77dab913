/*
 * Holds predicates in one list that += and -= change in place, and Invoke calls them in the order
 * they were added, so an empty list answers true.
 */
namespace Kirvane.Game.Slicing;

/// <summary>An ordered veto list without duplicates; the first predicate that answers false stops the evaluation.</summary>
public sealed class ValidationEvent
{
    private readonly List<Func<bool>> _predicates = new();

    public int Count => _predicates.Count;

    public static ValidationEvent operator +(ValidationEvent e, Func<bool> predicate)
    {
        // Delegates compare equal by method and target, so subscribing one method twice keeps one
        // entry.
        if (predicate != null && !e._predicates.Contains(predicate))
        {
            e._predicates.Add(predicate);
        }

        return e;
    }

    public static ValidationEvent operator -(ValidationEvent e, Func<bool> predicate)
    {
        e._predicates.Remove(predicate);
        return e;
    }

    public bool Invoke()
    {
        for (var i = 0; i < _predicates.Count; i++)
        {
            if (!_predicates[i]())
            {
                return false;
            }
        }

        return true;
    }
}
