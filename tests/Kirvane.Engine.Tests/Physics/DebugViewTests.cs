/*
 * Runs a small scene with a floor, a crate and a trigger, and checks the lines the debug view
 * collects from it by their colours.
 */
using System.Numerics;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

public sealed class DebugViewTests
{
    [Fact]
    public void ViewOutlinesCollidersByKindAndShowsContacts()
    {
        using var s = new PhysicsScene();
        s.Floor();
        // The crate starts 0.1 m above the floor and lands within the ten steps, so there is a
        // contact to draw.
        s.Box("crate", new Vector3(0, 0.6f, 0), Vector3.One, dynamic: true);
        s.Box("zone", new Vector3(5, 1, 0), Vector3.One, trigger: true);
        s.Steps(10);
        var view = new PhysicsDebugView();
        view.Collect(s.Loop.Scenes.Active);
        var colours = view.Lines.Select(l => l.Color).Distinct().ToList();
        Assert.Contains(PhysicsDebugView.StaticColor, colours);
        Assert.Contains(PhysicsDebugView.DynamicColor, colours);
        Assert.Contains(PhysicsDebugView.TriggerColor, colours);
        Assert.Contains(PhysicsDebugView.ContactColor, colours);
        var crateLines = view.Lines.Where(l => l.Color == PhysicsDebugView.DynamicColor).ToList();
        // At rest the crate spans y from 0 to 1.
        Assert.All(crateLines, l => Assert.InRange(l.From.Y, -0.05f, 1.05f));

        view.ShowContacts = false;
        view.ShowColliders = false;
        // Collecting again into the same view must also drop the lines of the first call.
        view.Collect(s.Loop.Scenes.Active);
        Assert.Empty(view.Lines);
    }
}
