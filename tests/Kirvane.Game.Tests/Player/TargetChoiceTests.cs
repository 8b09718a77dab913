/*
 * Pins how a run of offered hits narrows to one best index. A case feeds its hits in list order to
 * a fresh TargetChoice, because an offer is judged against what earlier ones left remembered. Hits
 * under the minimum priority drop out, then priority decides, then size.
 */
using System.Numerics;
using Kirvane.Game.Player.Weapon;
using Xunit;

namespace Kirvane.Game.Tests.Player;

public sealed class TargetChoiceTests
{
    /// <summary>
    /// Expected is an index into the hits, or -1 for no target. In the first case (1, 1, 3) is
    /// remembered by its flat length 1.41, so (2, 2, 0) with 2.83 replaces it; in the second, 3.32
    /// beats the remembered 2.83.
    /// </summary>
    public static TheoryData<string, int, (int Priority, Vector3 Size)[], int> Cases => new()
    {
        { "bigger 2D replaces taller", 0, [(0, new Vector3(1, 1, 3)), (0, new Vector3(2, 2, 0))], 1 },
        { "taller replaces bigger 2D (3D length against remembered x,y)", 0, [(0, new Vector3(2, 2, 0)), (0, new Vector3(1, 1, 3))], 1 },
        { "equal flat size keeps the first", 0, [(0, new Vector3(1, 1, 0)), (0, new Vector3(1, 1, 0))], 0 },
        { "identical deep boxes: the later one wins (its depth counts, the remembered one lost it)", 0, [(0, Vector3.One), (0, Vector3.One)], 1 },
        { "higher priority wins over size", 0, [(0, new Vector3(9, 9, 9)), (2, new Vector3(0.1f, 0.1f, 0.1f)), (1, new Vector3(9, 9, 9))], 1 },
        { "priority -1 is never aimed at", 0, [(-1, new Vector3(5, 5, 5))], -1 },
        { "with a nearest enemy priority 0 is ignored", 1, [(0, new Vector3(5, 5, 5)), (1, Vector3.One)], 1 },
        { "with a nearest enemy only priority 0 means no target", 1, [(0, new Vector3(5, 5, 5))], -1 },
        { "without a nearest enemy priority 0 attracts", 0, [(0, new Vector3(5, 5, 5))], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChoosesByPriorityThenSize(string name, int minPriority, (int Priority, Vector3 Size)[] hits, int expected)
    {
        var choice = new TargetChoice(minPriority);
        for (var i = 0; i < hits.Length; i++)
        {
            choice.Offer(i, hits[i].Priority, hits[i].Size);
        }

        Assert.True(expected == choice.BestIndex, name);
        Assert.Equal(expected >= 0, choice.HasBest);
    }
}
