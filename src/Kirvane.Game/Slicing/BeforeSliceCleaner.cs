/*
 * Readies a slicer for its cut: Init remembers the slicer's parent and subscribes Clean to the
 * pre-cut event, where listed components are destroyed and listed objects are moved out from under
 * the slicer and switched off.
 */
using Kirvane.Engine.Core;

namespace Kirvane.Game.Slicing;

/// <summary>Removes held weapons, effects and other attachments just before a cut, so neither piece carries them.</summary>
public sealed class BeforeSliceCleaner : SlicerModificator
{
    public List<Component?> componentsToDelete = new();
    public List<SceneObject?> objectsToDelete = new();

    private Transform? _parent;

    public override void Init(BaseSlicer slicer)
    {
        // Read once here, so a slicer reparented later still sends its objects to this parent.
        _parent = slicer.Transform.Parent;
        slicer.OnBeforeSlice += Clean;
    }

    private void Clean()
    {
        foreach (var c in componentsToDelete)
        {
            if (Component.Exists(c))
            {
                SceneObject.Destroy(c);
            }
        }

        foreach (var o in objectsToDelete)
        {
            if (SceneObject.Exists(o))
            {
                o!.Transform.SetParent(_parent, worldPositionStays: true);
                o.SetActive(false);
            }
        }
    }
}
