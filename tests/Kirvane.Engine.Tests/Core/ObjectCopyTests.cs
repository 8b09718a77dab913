/*
 * Checks what SceneObject.Instantiate does with a tree of objects: which references are
 * re-pointed, shared, cloned or dropped, and which hooks run on the copy. Tests build a source,
 * either a template or a live object, fill in Linker, Collections or HookRecorder components, copy
 * it, and compare the copy with the source. Hook order is read from HookRecorder's static journal,
 * so a test clears it before the steps it judges.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Xunit;

namespace Kirvane.Engine.Tests.Core;

public sealed class ObjectCopyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so each gets its own loop,
    /// disposed afterwards.
    /// </summary>
    private readonly EngineLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void CopyOfALiveObjectKeepsADisabledBehaviourDisabled()
    {
        _loop.Scenes.Register("S", _ => { });
        _loop.Scenes.LoadSceneNow("S");
        var live = new SceneObject("live");
        HookRecorder.Journal.Clear();
        var rec = live.AddComponent<HookRecorder>();
        // Set after AddComponent, so an OnEnable that already ran on the original is not journaled
        // as r.OnEnable; that entry would have to come from the copy.
        rec.Label = "r";
        rec.Enabled = false;

        var copy = SceneObject.Instantiate(live);

        var copied = copy.GetComponent<HookRecorder>()!;
        Assert.False(copied.Enabled);
        Assert.DoesNotContain("r.OnEnable", HookRecorder.Journal);
    }

    /// <summary>
    /// A reference to something within the copied tree is re-pointed to its counterpart in the
    /// copy; one to an object outside, or to a plain object such as the asset, is shared. Lists,
    /// arrays and serializable settings become new instances, and delegates and events end up null.
    /// </summary>
    [Fact]
    public void CopyRemapsInsideSharesOutsideAndDropsEvents()
    {
        var outside = new SceneObject("outside");
        var asset = new object();
        var template = SceneObject.CreateTemplate("t");
        var child = template.CreateChild("child", new Vector3(1, 2, 3));
        var linker = template.AddComponent<Linker>();
        linker.Inside = child.Transform;
        linker.Outside = outside;
        linker.Asset = asset;
        linker.Many.Add(child.Transform);
        // One element inside the tree and one outside, so the rule has to be applied per element
        // and not per array.
        linker.Bones = [child.Transform, outside.Transform];
        linker.Settings.Power = 7;
        linker.Settings.Anchor = child.Transform;
        linker.Number = 42;
        linker.Callback = () => { };
        linker.Subscribe(() => { });
        linker.AuthoredSecret = 2.5f;
        linker.RuntimeOnly = 9f;

        var copy = SceneObject.Instantiate(template);
        var c = copy.GetComponent<Linker>()!;
        var copiedChild = copy.Transform.Find("child")!;

        Assert.NotSame(linker, c);
        Assert.Same(copiedChild, c.Inside);
        Assert.Same(outside, c.Outside);
        Assert.Same(asset, c.Asset);
        Assert.Same(copiedChild, Assert.Single(c.Many));
        Assert.NotSame(linker.Many, c.Many);
        Assert.Equal(new[] { copiedChild, outside.Transform }, c.Bones);
        Assert.NotSame(linker.Bones, c.Bones);
        Assert.NotSame(linker.Settings, c.Settings);
        Assert.Equal(7, c.Settings.Power);
        Assert.Same(copiedChild, c.Settings.Anchor);
        Assert.Equal(42, c.Number);
        Assert.Null(c.Callback);
        Assert.False(c.HasFiredSubscribers);
        Assert.Equal(2.5f, c.AuthoredSecret);
        // The source held 9, but the field is private and not marked Authored, so the copy keeps
        // the default; the Authored one above carries its 2.5 over.
        Assert.Equal(0f, c.RuntimeOnly);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.LocalPosition);
        // Copying a template yields a live, active object, and the template itself must stay an
        // inactive template.
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
    }

    /// <summary>
    /// Awake runs through the whole active tree, parent before child, before the first OnEnable, so
    /// an OnEnable can rely on other objects in the copy being awake. The inactive child is copied
    /// but runs no hooks.
    /// </summary>
    [Fact]
    public void CopyingALiveObjectRunsAwakeThenEnableForTheWholeTree()
    {
        HookRecorder.Journal.Clear();
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<HookRecorder>().Label = "root";
        var inactive = template.CreateChild("off");
        inactive.AddComponent<HookRecorder>().Label = "off";
        inactive.SetActive(false);
        template.CreateChild("on").AddComponent<HookRecorder>().Label = "on";
        Assert.Empty(HookRecorder.Journal); // templates never run hooks

        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(new[] { "root.Awake", "on.Awake", "root.OnEnable", "on.OnEnable" }, HookRecorder.Journal);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.False(copy.Transform.Find("off")!.GameObject.ActiveSelf);

        HookRecorder.Journal.Clear();
        // Start waits for the first tick after the copy, and both Starts come before the first
        // Update.
        _loop.Tick(1f / 60f);
        Assert.Equal(new[] { "root.Start", "on.Start", "root.Update", "on.Update" }, HookRecorder.Journal);
    }

    /// <summary>
    /// Copies the object that owns the component and returns the matching component. Only the child
    /// "c" is copied, not its parent "live", so the copy has no parent.
    /// </summary>
    [Fact]
    public void InstantiatingAComponentReturnsTheCopysComponent()
    {
        var live = new SceneObject("live");
        var child = live.CreateChild("c");
        var l = child.AddComponent<Linker>();
        var copy = SceneObject.Instantiate(l);
        Assert.NotSame(l, copy);
        Assert.Equal("c", copy.Name);
        Assert.Null(copy.Transform.Parent);
    }

    [Fact]
    public void CollectionsGetNewInstancesWithTheirElementsCopiedByTheRule()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("t");
        var child = template.CreateChild("child");
        // Added to the list twice below, to show that object identity within one copy is kept:
        // both entries must become the same new object, not two equal ones.
        var shared = new LinkerSettings { Power = 3, Anchor = child.Transform };
        var c = template.AddComponent<Collections>();
        c.Numbers.AddRange([1, 2, 3]);
        c.Points.Add(new Vector3(1, 2, 3));
        c.Words.AddRange(["a", "b"]);
        c.Bones.AddRange([child.Transform, null, outside.Transform]);
        c.Settings.AddRange([shared, shared, new LinkerSettings { Power = 5 }]);
        c.Rows.AddRange([[1, 2], [3]]);
        c.Chains = [[child.Transform, outside.Transform], []];
        // The declared element type is object, so the treatment has to follow what each element is
        // at run time: the Transform is re-pointed, the string and the outside object are shared,
        // null stays null.
        c.Mixed = [child.Transform, "word", outside, null];

        var copy = SceneObject.Instantiate(template).GetComponent<Collections>()!;
        var copiedChild = copy.Transform.Find("child")!;

        Assert.NotSame(c.Numbers, copy.Numbers);
        Assert.Equal([1, 2, 3], copy.Numbers);
        Assert.Equal([new Vector3(1, 2, 3)], copy.Points);
        Assert.Equal(["a", "b"], copy.Words);
        Assert.Equal([copiedChild, null, outside.Transform], copy.Bones);

        // The same settings object twice stays one object in the copy, and its reference into the tree is re-pointed.
        Assert.Equal(3, copy.Settings.Count);
        Assert.NotSame(shared, copy.Settings[0]);
        Assert.Same(copy.Settings[0], copy.Settings[1]);
        Assert.Same(copiedChild, copy.Settings[0].Anchor);
        Assert.Equal(5, copy.Settings[2].Power);

        Assert.Equal(2, copy.Rows.Count);
        // The rows need new arrays too; copying just the outer list would let the write to
        // copy.Rows[0][0] below reach the source.
        Assert.NotSame(c.Rows[0], copy.Rows[0]);
        Assert.Equal([1, 2], copy.Rows[0]);
        Assert.Equal([3], copy.Rows[1]);

        Assert.NotSame(c.Chains[0], copy.Chains[0]);
        Assert.Equal([copiedChild, outside.Transform], copy.Chains[0]);
        Assert.Empty(copy.Chains[1]);

        Assert.NotSame(c.Mixed, copy.Mixed);
        Assert.Equal(new object?[] { copiedChild, "word", outside, null }, copy.Mixed);

        // The copy's lists are its own: changing them leaves the original alone.
        copy.Numbers.Add(4);
        copy.Rows[0][0] = 9;
        Assert.Equal([1, 2, 3], c.Numbers);
        Assert.Equal(1, c.Rows[0][0]);
    }
}
