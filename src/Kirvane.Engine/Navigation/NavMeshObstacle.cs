using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Navigation;

/// <summary>
/// A prop that agents walk around: its box footprint (<see cref="Center"/>, <see cref="Size"/> in object space,
/// inflated by the agent radius) is kept out of the navigation mesh while it is active. Enabling, disabling or
/// destroying an obstacle after the mesh was built blocks or opens its ground at the next navigation update (a
/// change of its box, or an obstacle the mesh was not built for, builds the mesh again).
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    [Authored]
    private Vector3 _center;

    [Authored]
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            NavWorld.Of(GameObject)?.MarkDirty();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            NavWorld.Of(GameObject)?.MarkDirty();
        }
    }

    protected internal override void OnEnable() => NavWorld.Of(GameObject)?.Add(this);

    protected internal override void OnDisable() => NavWorld.Of(GameObject)?.Remove(this);
}
