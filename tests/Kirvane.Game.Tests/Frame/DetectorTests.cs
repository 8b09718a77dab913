/*
 * Moves an object through a trigger zone that carries a layer, a tag and a component detector, and
 * checks which of them fire and in what order. The detectors write to one shared journal, so a
 * single comparison covers both filtering and order. The matching mover has the right layer, tag
 * and Marker, while the other has none of them and must leave the journal empty.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Game.Frame.Detectors;
using Xunit;

namespace Kirvane.Game.Tests.Frame;

public sealed class DetectorTests
{
    private const int PlayerLayer = 8;

    [Theory]
    [InlineData(PlayerLayer, "Player", true)]
    [InlineData(0, "Untagged", false)]
    public void TriggerDetectorsFilterByLayerTagAndComponentAndRaiseTheBareEventFirst(int layer, string tag, bool expected)
    {
        using var f = new FrameFixture();
        Layers.Reset();
        var zone = Box("zone", Vector3.Zero, trigger: true);
        var byLayer = zone.AddComponent<LayerTriggerDetecter>();
        // The mask holds one bit per layer, so layer 8 gives 256 and a mover on layer 0 does not
        // match.
        byLayer.layerMask = 1 << PlayerLayer;
        var byTag = zone.AddComponent<TagTriggerDetecter>();
        byTag.tag = "Player";
        var byComponent = zone.AddComponent<ComponentTriggerDetecter<Marker>>();
        var journal = new List<string>();
        byLayer.OnTrigger += () => journal.Add("layer");
        byLayer.OnColliderTrigger += c => journal.Add("layer " + c.Name);
        byTag.OnTrigger += () => journal.Add("tag");
        byComponent.OnTrigger += m => journal.Add("component " + m.Name);

        var mover = new SceneObject("mover") { Layer = layer, Tag = tag };
        mover.Transform.Position = new Vector3(-3, 0, 0);
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        mover.AddComponent<SphereCollider>().Radius = 0.25f;
        if (expected)
        {
            mover.AddComponent<Marker>();
        }

        // Thirty moves of 0.2 take the mover from x = -3 to 3, in at one side of the zone and out
        // at the other. One entry per event therefore also shows that staying inside and leaving
        // raise nothing more.
        for (var i = 0; i < 30; i++)
        {
            mover.Transform.Position += new Vector3(0.2f, 0, 0);
            f.Loop.Tick(Kirvane.Engine.Timing.Time.FixedDeltaTime);
        }

        Assert.Equal(expected ? new[] { "layer", "layer mover", "tag", "component mover" } : Array.Empty<string>(), journal);
    }

    private static SceneObject Box(string name, Vector3 at, bool trigger)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(2, 2, 2);
        c.IsTrigger = trigger;
        return o;
    }

    public sealed class Marker : Component
    {
    }
}
