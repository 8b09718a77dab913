using Kirvane.Engine.Animation;

namespace Kirvane.Game.Enemies;

/// <summary>Animator parameter hashes of the enemy state triggers, computed once and shared by every enemy.</summary>
public static class AnimatorHashesContainer
{
    private static readonly int[] StateHashes = Build();

    /// <summary>The trigger hash of a state's name; 0 for a value outside the enumeration.</summary>
    public static int Get(EnemyState state) => (uint)state < (uint)StateHashes.Length ? StateHashes[(int)state] : 0;

    private static int[] Build()
    {
        var values = Enum.GetValues<EnemyState>();
        var hashes = new int[values.Length];
        foreach (var v in values)
        {
            hashes[(int)v] = Animator.StringToHash(v.ToString());
        }

        return hashes;
    }
}
