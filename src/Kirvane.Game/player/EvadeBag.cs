using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;

namespace Zendrik.Kirvane.PlayerTool;

/// <summary>
/// An exact quota of evasions per cycle: with capacity 100 and chance c the bag holds one true for every slot i with
/// 100·c &gt; i, shuffled, drawn in order and reshuffled after the last draw.
/// </summary>
public sealed class EvadeBag
{
    private readonly List<bool> _bag = new();
    private int _capacity;
    private int _index = -1;

    public EvadeBag(int capacity, float chance) => ResetBag(capacity, chance);

    public int Capacity => _capacity;

    public int TrueCount { get; private set; }

    public void ResetBag(int capacity, float chance)
    {
        _capacity = Math.Max(0, capacity);
        _bag.Clear();
        _index = -1;
        TrueCount = 0;
        SetNewChance(chance);
    }

    public void SetNewChance(float chance)
    {
        if (!(chance >= 0f && chance <= 1f))
        {
            Log.Error("Incorrect ShuffleBag chance with value " + chance);
            return;
        }

        _bag.Clear();
        TrueCount = 0;
        for (var i = 0; i < _capacity; i++)
        {
            // A small tolerance: 100 · 0.3f is 30.000002 in floats, which would add a 31st evasion.
            var hit = _capacity * chance > i + 1e-4f;
            _bag.Add(hit);
            TrueCount += hit ? 1 : 0;
        }

        Shuffle();
        _index = -1;
    }

    public bool GetShuffleResult()
    {
        if (_bag.Count == 0)
        {
            return false;
        }

        if (_index + 1 >= _bag.Count)
        {
            Shuffle();
            _index = -1;
        }

        _index++;
        return _bag[_index];
    }

    private void Shuffle()
    {
        for (var i = _bag.Count - 1; i > 0; i--)
        {
            var j = Rng.Range(0, i + 1);
            (_bag[i], _bag[j]) = (_bag[j], _bag[i]);
        }
    }
}
