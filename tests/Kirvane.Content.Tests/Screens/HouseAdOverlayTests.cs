/*
 * Takes one rewarded ad through a HouseAdService and its overlay, and closes it before it has run
 * out. Initialize, Load and Show are called in that order with waits between them, because the
 * service's delays only pass while the host runs frames.
 */
using Kirvane.Content.Screens;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Services;
using Kirvane.Engine.UI;
using Xunit;

namespace Kirvane.Content.Tests.Screens;

public sealed class HouseAdOverlayTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;

    public HouseAdOverlayTests()
    {
        _host = new HeadlessHost(_loop, Frame);
        _loop.Scenes.Register("ui", _ => new SceneObject("canvas").AddComponent<Canvas>());
        _loop.Scenes.LoadSceneNow("ui");
    }

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// Turns seconds into whole frames, so 0.1 s is 5 frames. Rounding keeps a quotient just below
    /// 5 from being cut to 4.
    /// </summary>
    private void Wait(float seconds) => _host.Run((int)MathF.Round(seconds / Frame));

    [Fact]
    public void TheAdOverlayShowsTheAdOffersTheCloseButtonLateAndClosingPaysNothing()
    {
        var service = new HouseAdService(new AdServiceSettings
        {
            InitDelaySeconds = 0f, LoadDelaySeconds = 0.05f, AdDurationSeconds = 2f, CloseButtonDelaySeconds = 0.5f,
        });
        _loop.AddSystem(service);
        var rewards = 0;
        var hidden = 0;
        service.RewardReceived += (_, _, _) => rewards++;
        service.Hidden += _ => hidden++;
        var overlay = HouseAdOverlay.Ensure(service)!;
        Assert.Same(overlay, HouseAdOverlay.Ensure(service));

        service.Initialize("key");
        Wait(0.1f);
        service.Load(AdFormat.Rewarded, "unit");
        Wait(0.2f);
        service.Show(AdFormat.Rewarded, "unit");
        Wait(0.1f);
        // About 0.1 s into the ad the 0.5 s button delay has not passed, so the press must be
        // refused.
        Assert.True(overlay.IsShowing);
        Assert.False(overlay.CanClose);
        Assert.False(overlay.PressClose());

        // Brings the ad to about 0.6 s: past the button delay but well short of its 2 s. The close
        // is therefore an early one, which hides the ad once and pays no reward.
        Wait(0.5f);
        Assert.True(overlay.CanClose);
        Assert.True(overlay.PressClose());
        Wait(0.1f);
        Assert.False(overlay.IsShowing);
        Assert.Equal(1, hidden);
        Assert.Equal(0, rewards);
    }
}
