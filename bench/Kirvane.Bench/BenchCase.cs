namespace Kirvane.Bench;

/// <summary>One benchmark: a set-up that builds the state and a body timed per sample.</summary>
public sealed class BenchCase
{
    public required string Name { get; init; }

    public required Func<object> Setup { get; init; }

    public required Action<object> Body { get; init; }

    public int Warmup { get; init; } = 200;

    public int Samples { get; init; } = 1000;

    /// <summary>The median budget in microseconds (or the 95th percentile's, see <see cref="BudgetOnP95"/>), reported next to the figure.</summary>
    public double? BudgetUs { get; init; }

    /// <summary>The budget bounds the 95th percentile of the samples instead of their median.</summary>
    public bool BudgetOnP95 { get; init; }

    /// <summary>An allocation budget in bytes for the figure <see cref="BytesFigure"/> gives, reported next to it.</summary>
    public double? BytesBudget { get; init; }

    /// <summary>The figure <see cref="BytesBudget"/> bounds, read from the state after the samples.</summary>
    public Func<object, double>? BytesFigure { get; init; }

    /// <summary>Extra figures to print (ratios and the like).</summary>
    public Func<object, double[], IEnumerable<(string, double)>>? Extra { get; init; }
}
