/*
 * Tests two HUD widgets on a bare canvas: kill streak signs and the row of health and shield pips.
 * Both work over time, so each test sets short durations, triggers a change and steps the canvas
 * in fixed frames of 0.02 seconds to look at the moments in between.
 */
using Kirvane.Engine.Services;
using Kirvane.Engine.UI;
using Kirvane.Game.Ui.Hud;
using Xunit;

namespace Kirvane.Game.Tests.Ui;

public sealed class HudTests : IDisposable
{
    private readonly CanvasScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private void Wait(float seconds) => _ui.Wait(seconds);

    [Theory]
    [InlineData(1, KIllStreakType.None, 0)]
    [InlineData(2, KIllStreakType.DoubleKill, 1)]
    [InlineData(3, KIllStreakType.TripleKill, 1)]
    [InlineData(6, KIllStreakType.MegaKill, 1)]
    public void AQuickSeriesOfKillsShowsOnlyTheSignOfItsLastCount(int kills, KIllStreakType shown, int signs)
    {
        var root = RectTransform.Create("streaks", null);
        var streaks = root.GameObject.AddComponent<KillStreakSigns>();
        // Kills come 0.1 seconds apart, inside this 0.3 second window, so each one extends the
        // series instead of showing its own sign. The check comes about 0.5 seconds after the last
        // kill, when the sign is already out but its lifetime has not ended.
        streaks.streakApproveTime = 0.3f;
        streaks.streakLifeTime = 1f;
        streaks.streakLifeTimeAfterMax = 0.5f;
        streaks.streakSigns = new KillStreakSign?[5];
        // Slots are indexed by kill count, and 0 and 1 stay empty because a single kill has no
        // sign. Six kills exceed the last slot and still give one MegaKill sign.
        for (var i = 2; i < 5; i++)
        {
            var template = RectTransform.Create("sign " + i, root.Transform).GameObject.AddComponent<KillStreakSign>();
            template.GameObject.SetActive(false);
            streaks.streakSigns[i] = template;
        }

        for (var k = 0; k < kills; k++)
        {
            streaks.ShowStreak();
            Wait(0.1f);
        }

        Wait(0.4f);
        Assert.Equal(shown, streaks.LastShown);
        Assert.Equal(signs, streaks.ShownCount);
        // The three templates remain in place, and a shown sign is an extra child next to them.
        Assert.Equal(3 + signs, root.Transform.ChildCount);
    }

    [Fact]
    public void LostPipsFadeOutOneByOneAndOnlyLostShieldNarrowsTheBackground()
    {
        var bg = RectTransform.Create("bg", null, new System.Numerics.Vector2(10f, 100f));
        var indicator = bg.GameObject.AddComponent<LayoutGroupIndicator>();
        var grid = bg.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new System.Numerics.Vector2(50f, 50f);
        grid.Spacing = new System.Numerics.Vector2(10f, 0f);
        indicator.gridLayoutGroup = grid;
        indicator.bgTransform = bg;
        indicator.bgBorderOffset = 5f;
        indicator.fadeIndicatorDuration = 0.1f;
        indicator.resizeBgDuration = 0.2f;
        for (var i = 0; i < 3; i++)
        {
            indicator.healthIndicators.Add(RectTransform.Create("heart", bg.Transform).GameObject.AddComponent<Image>());
        }

        for (var i = 0; i < 2; i++)
        {
            indicator.shieldIndicators.Add(RectTransform.Create("shield", bg.Transform).GameObject.AddComponent<Image>());
        }

        indicator.SetInitialView(3, 2);
        Wait(1f);
        // Two borders, five cells and four gaps: 10 + 250 + 40 = 300.
        Assert.Equal(5f * 2 + 50f * 5 + 10f * 4, bg.SizeDelta.X, 2);
        Assert.All(indicator.healthIndicators, p => Assert.True(p.Enabled));

        // Two hearts and one shield are lost and fade one after another, 0.1 seconds each: heart 1
        // is off by 0.12 seconds, heart 2 by 0.22 and shield 1 by 0.32.
        indicator.SetView(1, 1);
        Wait(0.12f);
        Assert.False(indicator.healthIndicators[1].Enabled);
        Assert.True(indicator.healthIndicators[2].Enabled);
        Wait(0.1f);
        Assert.False(indicator.healthIndicators[2].Enabled);
        Assert.True(indicator.shieldIndicators[1].GameObject.ActiveSelf);
        Wait(0.1f);
        Assert.False(indicator.shieldIndicators[1].GameObject.ActiveSelf);
        Assert.True(indicator.shieldIndicators[0].GameObject.ActiveSelf);

        // Health cells stay (their pips are only switched off); one shield cell goes.
        Wait(0.4f);
        // Four cells remain, three health and one shield: 10 + 200 + 30 = 240.
        Assert.Equal(5f * 2 + 50f * 4 + 10f * 3, bg.SizeDelta.X, 2);
        // Faded hearts are disabled but have their alpha back at 1, so enabling them again is
        // enough to make them visible.
        Assert.All(indicator.healthIndicators, p => Assert.Equal(1f, p.Alpha));
    }
}
