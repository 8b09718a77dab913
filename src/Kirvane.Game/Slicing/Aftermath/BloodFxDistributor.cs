using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Slicing.Aftermath;

/// <summary>Hands out blood effects in the level's blood colour.</summary>
public sealed class BloodFxDistributor : Singleton<BloodFxDistributor>
{
    public List<Blood?> bloodPrefabs = new();

    private Color _bloodColor = new(0.55f, 0.02f, 0.04f);

    public Color BloodColor => _bloodColor;

    public void SetBloodColor(Color color) => _bloodColor = color;

    /// <summary>A copy of a random blood template under <paramref name="parent"/>, or null when there are none.</summary>
    public SceneObject? SpawnRandomBlood(Transform parent)
    {
        if (bloodPrefabs.Count == 0)
        {
            return null;
        }

        var template = bloodPrefabs[Rng.Range(0, bloodPrefabs.Count)];
        if (template == null)
        {
            return null;
        }

        var blood = SceneObject.Instantiate(template, parent);
        blood.SetColor(_bloodColor);
        return blood.GameObject;
    }
}
