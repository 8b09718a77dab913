using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Content.Data;
using Kirvane.Content.Themes;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Core;
using Kirvane.Game.Ads;
using Kirvane.Game.Analytics;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Campaign;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Platform;
using Kirvane.Game.Slicing;

namespace Kirvane.Content.Scenes;

/// <summary>
/// The first scene: the persistent services (data distributor, analytics and ad managers), the timer pool, the
/// first-scene builder with its sample enemy for the warm-up cut, and its starter, which loads the saved campaign position's scene one second later.
/// </summary>
public static class InitialScene
{
    public const string Name = "InitialScene";

    /// <summary>Where the warm-up enemy stands.</summary>
    public static readonly Vector3 SampleEnemyPosition = new(0f, 0f, -200f);

    public static void Register(EngineLoop loop) => loop.Scenes.Register(Name, _ => Build(loop));

    private static void Build(EngineLoop loop)
    {
        var data = new SceneObject("DataDistributor").AddComponent<DataDistributor>();
        data.isDontDestroyOnLoad = true;
        data.campaignData = GameDataSetup.Campaign;

        var analytics = new SceneObject("AnalyticsManager").AddComponent<ProviderAnalyticsManager>();
        analytics.isDontDestroyOnLoad = true;
        analytics.config = new AnalyticsConfig
        {
            isEnabled = GameServices.Settings.Analytics.IsEnabled,
            isLogging = GameServices.Settings.Analytics.IsLogging,
        };

        // One ad manager serves the whole run; a later visit of this scene keeps the one that exists.
        if (!SingleScript<AdManager>.Exists)
        {
            var adHolder = new SceneObject("AdManager");
            loop.Scenes.DontDestroyOnLoad(adHolder);
            adHolder.AddComponent<MediationAdManager>().Configure(GameServices.Settings.Ads);
        }

        new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
        var builder = new SceneObject("InitialSceneBuilder").AddComponent<InitialSceneBuilder>();
        builder.enemy = SampleEnemy();
        new SceneObject("InitialSceneStarter").AddComponent<InitialSceneStarter>();
    }

    /// <summary>
    /// The enemy the builder cuts once to warm the slicer up: a threaded character slicer on a content humanoid,
    /// standing far off (this scene has no camera) with its waist on the warm-up plane y = 1.
    /// </summary>
    private static SceneObject SampleEnemy()
    {
        var template = CharacterTemplates.Get(CharacterKind.Swordsman, EnemyColorTheme.Red);
        var o = SceneObject.Instantiate(template, SampleEnemyPosition, Quaternion.Identity);
        o.Name = "SampleEnemy";

        // Nobody sees it, so it needs no animation; and with none, the pose cannot change while the threaded cut
        // runs (a switched-off animator would be switched on for the cut), so the pieces match the cut.
        if (o.GetComponentInChildren<Animator>(includeInactive: true) is { } animator)
        {
            SceneObject.DestroyImmediate(animator);
        }

        var slicer = o.AddComponent<CharacterSlicer>();
        slicer.Asynchronous = true;
        slicer.DefaultCutMaterial = o.GetComponent<CharacterRig>()?.CutFaceMaterial;
        return o;
    }
}
