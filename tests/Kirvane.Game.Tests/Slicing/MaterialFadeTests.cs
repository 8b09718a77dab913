using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Timing;
using Kirvane.Game.Slicing.Fading;
using Xunit;

namespace Kirvane.Game.Tests.Slicing;

public sealed class MaterialFadeTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;

    public MaterialFadeTests() => _host = new HeadlessHost(_loop, 0.02f);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _loop.Dispose();
    }

    private static Material Mat(string name, Color c, float fade)
    {
        var m = new Material(ShaderKind.Lit, name);
        m.SetColor(Material.ColorProperty, c);
        m.SetFloat(Material.FadeProperty, fade);
        return m;
    }

    private static MeshRenderer Renderer(params Material[] materials)
    {
        var r = new SceneObject("piece").AddComponent<MeshRenderer>();
        r.Materials = materials;
        return r;
    }

    private static MaterialsFadingAnimator Animator(Material target, Action<MaterialFadeSettings>? edit = null)
    {
        var s = new MaterialFadeSettings
        {
            FinalMaterial = target,
            FinalMaterialType = FinalMaterialType.Base,
            BaseAnimationData = new MaterialFadeAnimationData { Duration = 1f },
        };
        s.Colors.Add(new MaterialColorFadeSettings { Name = Material.ColorProperty });
        s.Floats.Add(new MaterialFloatFadeSettings { Name = Material.FadeProperty });
        s.Floats.Add(new MaterialFloatFadeSettings { Name = "_Missing" });
        edit?.Invoke(s);
        return new MaterialsFadingAnimator { settings = { s } };
    }

    [Fact]
    public void EverySlotFadesFromItsLookToTheTargetInRealTimeAndEndsWithTheFinalMaterial()
    {
        var target = Mat("dead", new Color(0, 0, 0, 0), 1f);
        var a = Mat("a", Color.Red, 0f);
        var b = Mat("b", Color.Green, 0f);
        var c = Mat("c", Color.Blue, 0f);
        var r = Renderer(a, b, c);
        var animator = Animator(target, s => s.FadeAllMaterials = true);

        Time.TimeScale = 0.1f; // slow motion must not slow the fade
        animator.Animate(new Renderer[] { r });
        var fades = r.Materials;
        Assert.All(fades, m => Assert.DoesNotContain(m, new[] { a, b, c, target }));
        Assert.Equal(3, fades.Distinct().Count());
        Assert.Equal(Color.Red, fades[0].Color); // starts from the slot's own look
        Assert.False(fades[0].HasProperty("_Missing"));

        _host.Run(25); // 0.5 s of real time
        Assert.InRange(fades[1].GetFloat(Material.FadeProperty), 0.3f, 0.7f);
        _host.Run(30);
        Assert.All(r.Materials, m => Assert.Same(target, m));
        Assert.Equal(3, animator.settings[0].FadeMaterials.Count); // returned to the pool
        Assert.False(MaterialAnimationsStorage.I.TryGetActiveTween(r, out _));
    }

    [Theory]
    [InlineData(FinalMaterialType.Temp, true)]
    [InlineData(FinalMaterialType.Base, false)]
    public void PrewarmedFadesCopyNoMaterialAndATemporaryFinalLookKeepsItsFadeMaterial(FinalMaterialType final, bool keepsFade)
    {
        var target = Mat("dead", new Color(0, 0, 0, 0), 1f);
        var r = Renderer(Mat("a", Color.Red, 0f), Mat("b", Color.Green, 0f));
        var animator = Animator(target, s => { s.FadeAllMaterials = true; s.FinalMaterialType = final; });
        var pool = animator.settings[0].FadeMaterials;
        animator.Prewarm(2);
        animator.Prewarm(1); // tops up, never shrinks
        var spare = pool.ToArray();
        Assert.Equal(2, spare.Length);

        animator.Animate(new Renderer[] { r });
        var fades = r.Materials;
        Assert.All(fades, m => Assert.Contains(m, spare));
        Assert.Empty(pool);

        _host.Run(60); // past the 1 s fade
        Assert.False(MaterialAnimationsStorage.I.TryGetActiveTween(r, out _));
        if (keepsFade)
        {
            Assert.Equal(fades, r.Materials);
            Assert.All(r.Materials, m => Assert.Equal(target.Color, m.Color));
            Assert.Empty(pool);
        }
        else
        {
            Assert.All(r.Materials, m => Assert.Same(target, m));
            Assert.Equal(2, pool.Count);
        }
    }

    [Fact]
    public void ASlotBeyondTheRendererIsLeftAloneAndARestartedFadeCompletesTheOldOneFirst()
    {
        var target = Mat("dead", Color.Black, 1f);
        var a = Mat("a", Color.Red, 0f);
        var b = Mat("b", Color.Red, 0f);
        var r = Renderer(a, b);
        Animator(target, s => { s.OverrideMaterialIndex = true; s.MaterialIndex = 2; }).Animate(new Renderer[] { r });
        Assert.Same(a, r.Materials[0]);
        Assert.Same(b, r.Materials[1]);

        var fade = Animator(target, s => s.FinalMaterialType = FinalMaterialType.Initial);
        fade.Animate(new Renderer[] { r });
        var first = r.Materials[0];
        _host.Run(10);
        Assert.True(MaterialAnimationsStorage.I.TryGetActiveTween(r, out _));
        fade.Animate(new Renderer[] { r });
        // The killed fade completed its slot first (its material went back to the pool and is taken again), so the
        // new fade starts from the initial material rather than from the half-faded copy.
        Assert.Same(first, r.Materials[0]);
        Assert.Equal(Color.Red, r.Materials[0].Color);
        _host.Run(60);
        Assert.False(MaterialAnimationsStorage.I.TryGetActiveTween(r, out var left), $"still active {left.Elapsed}/{left.Duration}");
        Assert.Same(a, r.Materials[0]);
        Assert.Same(b, r.Materials[1]);
    }

    // A fade belongs to no one object, so the scene's unload has to end it: else it played on over destroyed
    // renderers and the run-long storage kept the whole unloaded scene until it was over.
    [Fact]
    public void AFadeStillRunningWhenItsSceneUnloadsEndsWithIt()
    {
        var storage = MaterialAnimationsStorage.I;
        var r = Renderer(Mat("a", Color.Red, 0f));
        var fade = Animator(Mat("dead", new Color(0, 0, 0, 0), 1f)).Animate([r]);
        _host.Run(5);
        Assert.True(storage.TryGetActiveTween(r, out _));

        _loop.Scenes.Register("next", _ => { });
        _loop.Scenes.LoadSceneNow("next");

        Assert.False(storage.TryGetActiveTween(r, out _));
        Assert.False(fade.IsActive);
    }

    // A slot whose final look is its fade material keeps it, lent: the material comes back only when the last
    // renderer showing it goes (a cut's copy shows what its original showed), and comes back looking like a fresh
    // copy of the target whatever was done to it while it was shown.
    [Fact]
    public void AKeptFadeMaterialComesBackWhenTheLastRendererShowingItGoesAndLooksNew()
    {
        var target = Mat("dead", new Color(0, 0, 0, 0), 1f);
        var animator = Animator(target, s => { s.FadeAllMaterials = true; s.FinalMaterialType = FinalMaterialType.Temp; });
        var pool = animator.settings[0].Pool;
        var r = Renderer(Mat("a", Color.Red, 0f));
        animator.Animate(new Renderer[] { r });
        _host.Run(60);
        var kept = r.Materials[0];
        Assert.Equal(1, pool.LentCount);
        kept.SetFloat("_Tint", 5f); // changed while shown

        var copy = SceneObject.Instantiate(r.GameObject);
        FadeMaterialPool.ShareLent(copy);
        Assert.Same(kept, copy.GetComponent<MeshRenderer>()!.Materials[0]);
        SceneObject.Destroy(r.GameObject);
        _host.Run(1);
        Assert.Equal(0, pool.Reclaim()); // the copy still shows it
        Assert.Empty(pool.Spare);

        SceneObject.Destroy(copy);
        _host.Run(1);
        Assert.Equal(1, pool.Reclaim());
        Assert.Equal(0, pool.LentCount);
        var again = Assert.Single(pool.Spare);
        Assert.Same(kept, again);
        var fresh = target.Copy();
        Assert.False(again.HasProperty("_Tint"));
        Assert.Equal(fresh.Color, again.Color);
        Assert.Equal(fresh.GetFloat(Material.FadeProperty), again.GetFloat(Material.FadeProperty));
        Assert.Equal(fresh.Shader, again.Shader);

        var next = Renderer(Mat("b", Color.Green, 0f));
        animator.Animate(new Renderer[] { next });
        Assert.Same(kept, next.Materials[0]);
        Assert.Equal(Color.Green, next.Materials[0].Color); // starts from the new slot's own look
    }

    // Fades that start and end over and over take their materials, sequences and callbacks from pools: a warm
    // round makes nothing but the renderer's new slot array.
    [Fact]
    public void AWarmFadeRoundMakesNoMaterialsOrCallbacks()
    {
        var target = Mat("dead", new Color(0, 0, 0, 0), 1f);
        var animator = Animator(target, s => s.FadeAllMaterials = true);
        var r = Renderer(Mat("a", Color.Red, 0f), Mat("b", Color.Blue, 0f));
        var list = new Renderer[] { r };
        for (var round = 0; round < 2; round++)
        {
            animator.Animate(list);
            _host.Run(60);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        animator.Animate(list);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.InRange(made, 0, 96); // one Material[2]
        _host.Run(60);
        Assert.All(r.Materials, m => Assert.Same(target, m));
        Assert.Equal(2, animator.settings[0].FadeMaterials.Count);
    }
}
