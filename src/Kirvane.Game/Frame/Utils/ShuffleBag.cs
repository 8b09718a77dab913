using Kirvane.Engine.Diagnostics;

namespace Kirvane.Game.Frame.Utils;

/// <summary>
/// Turns a chance into an exact quota: each cycle of <c>bagCapacity</c> draws yields exactly as many true results
/// as there are integers below capacity × chance (in single precision), in a shuffled order.
/// </summary>
public sealed class ShuffleBag
{
    private readonly List<bool> bag = new();
    private int bagCapacity;
    private int _index = -1;

    public ShuffleBag(int bagCapacity)
        : this(bagCapacity, 0f)
    {
    }

    public ShuffleBag(int bagCapacity, float chance)
    {
        this.bagCapacity = bagCapacity;
        SetNewChance(chance);
    }

    public int Count => bag.Count;

    public int TrueCount
    {
        get
        {
            var n = 0;
            foreach (var b in bag)
            {
                if (b)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void SetNewChance(float chance)
    {
        if (!(chance >= 0f && chance <= 1f))
        {
            Log.Error("Incorrect ShuffleBag chance with value " + chance.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        bag.Clear();
        var product = bagCapacity * chance; // single precision on purpose: 100 × 0.3 gives 31 true entries
        for (var i = 0; i < bagCapacity; i++)
        {
            bag.Add(product > i);
        }

        bag.Shuffle();
    }

    public void ResetBag(int bagCapacity) => ResetBag(bagCapacity, 0f);

    public void ResetBag(int bagCapacity, float chance)
    {
        bag.Clear();
        this.bagCapacity = bagCapacity;
        SetNewChance(chance);
    }

    public bool GetShuffleResult()
    {
        if (bag.Count == 0)
        {
            // A bag whose chance was refused has nothing to draw.
            return false;
        }

        if (_index + 1 >= bagCapacity || _index + 1 >= bag.Count)
        {
            bag.Shuffle();
            _index = 0;
        }
        else
        {
            _index++;
        }

        return bag[_index];
    }
}
