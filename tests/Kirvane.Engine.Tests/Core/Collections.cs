/*
 * Serves ObjectCopyTests as a component whose fields mix values, tree references, shared objects
 * and nested arrays, so one Instantiate call exercises element copying for them together.
 */
using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Tests.Core;

/// <summary>Authored collections of every shape the copy rule knows.</summary>
public sealed class Collections : Behaviour
{
    public List<int> Numbers = new();
    public List<Vector3> Points = new();
    public List<string> Words = new();
    public List<Transform?> Bones = new();
    public List<LinkerSettings> Settings = new();
    public List<int[]> Rows = new();
    public Transform[][] Chains = [];
    public object?[] Mixed = [];
}
