using Kirvane.Engine.Core;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Enemies.Armour;

/// <summary>A whole armour plate that a strike's plane may cut in two; it drops off whole when the plane misses it.</summary>
public sealed class Armor : Behaviour
{
    public ObjectSlicer? slicer;

    /// <summary>The plate's body, switched on when it comes off (whole or in halves).</summary>
    public RagdollObject? ragdoll;

    public ObjectSlicer? Slicer => slicer;
}
