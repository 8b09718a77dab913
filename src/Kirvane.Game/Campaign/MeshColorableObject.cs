using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame.Utils;

namespace Kirvane.Game.Campaign;

/// <summary>Swaps its renderer's mesh for the one authored for the level's colour (the last matching entry wins).</summary>
public sealed class MeshColorableObject : BaseColorableObject
{
    public MeshRenderer? meshFilter;
    public EnumObjectContainer<LevelColorType, Mesh>[] meshes = [];

    public override void SetColor(LevelColorType colorType)
    {
        if (!Component.Exists(meshFilter))
        {
            return;
        }

        foreach (var entry in meshes)
        {
            if (entry == colorType)
            {
                meshFilter!.Mesh = entry.Obj;
            }
        }
    }
}
