using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Props;

/// <summary>What a prop template is, how big and heavy, and the material its cut faces get.</summary>
public sealed class PropInfo : Behaviour
{
    public PropKind Kind;

    /// <summary>Size of the prop's box (collider size for the physics set-up), centred at <see cref="Center"/>.</summary>
    public Vector3 Size;

    public Vector3 Center;

    public float Mass = 10f;

    /// <summary>Sliceable props give the slicer this material for the inside.</summary>
    public Material? CutFaceMaterial;

    /// <summary>Where effects of the prop start (barrel blast, safe coins, missile exhaust); null when none.</summary>
    public Transform? EffectPoint;

    /// <summary>Hinged part (the safe's door); null when none.</summary>
    public Transform? Door;
}
