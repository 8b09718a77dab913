/*
 * Stores each callback as a word and the other collider's name, such as "enter zone", in order of
 * arrival, so tests can compare whole sequences or count single events; collisions are also kept
 * in full in Collisions.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>Records the trigger and collision callbacks its object receives.</summary>
public sealed class TriggerLog : Behaviour, ITriggerHandler, ICollisionHandler
{
    public readonly List<string> Events = new();

    public readonly List<CollisionInfo> Collisions = new();

    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

    public void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);

    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    public void OnCollisionEnter(in CollisionInfo collision)
    {
        Events.Add("collide " + collision.Collider.Name);
        Collisions.Add(collision);
    }

    /// <summary>
    /// Matches the whole string, so "enter" alone counts nothing.
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
