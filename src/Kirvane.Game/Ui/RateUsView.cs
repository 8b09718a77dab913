/*
 * Scales a panel in and out and sends both of its buttons to one shared exit. Init wires the
 * buttons, Show grows the panel, and RateUs and Close each report to analytics and call Hide. When
 * the shrink completes, Hide switches the object off and loads the main menu.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Analytics;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui;

/// <summary>
/// The main menu's rate-us panel. Rating opens the store page and is remembered for good; closing only hides
/// the panel. Either way the main menu comes back when the panel has gone.
/// </summary>
public sealed class RateUsView : Behaviour
{
    public UniversalButton? rateUsButton;
    public UniversalButton? closeButton;
    public SceneObject? view;
    public float showDiration = 0.3f;

    private readonly ButtonWiring _buttons = new();
    /// <summary>
    /// True from the start of Hide until its tween completes or Show runs, so a second press during
    /// the shrink reports nothing.
    /// </summary>
    private bool _hiding;

    /// <summary>Whether the player has rated (a missing record reads as not rated).</summary>
    public static bool IsRated => PrefsSaver.HasData<bool>(SavedKeys.RateUsView) && PrefsSaver.Deserialize<bool>(SavedKeys.RateUsView);

    public bool IsShown => GameObject.ActiveSelf && !_hiding;

    public void Init()
    {
        // Clearing first lets Init run again without keeping the earlier wiring.
        _buttons.Clear();
        _buttons.On(rateUsButton, RateUs).On(closeButton, Close);
    }

    protected override void OnDestroy() => _buttons.Clear();

    public TweenHandle Show()
    {
        _hiding = false;
        var t = (view ?? GameObject).Transform;
        t.KillTweens();
        // Zeroed before activation so the panel does not appear at its old scale.
        t.LocalScale = Vector3.Zero;
        GameObject.SetActive(true);
        return t.ScaleTo(Vector3.One, showDiration).SetUnscaled().SetLink(GameObject);
    }

    public void RateUs()
    {
        if (_hiding)
        {
            return;
        }

        // The result is fixed by the button, 5 here and 0 in Close; no store outcome is read.
        AnalyticsManager.RateUsEvent.Report(new RateUsEventData { ShowReason = RateUsShowReasonType.NewPlayer, RateResult = 5 });
        GameServices.StorePage.OpenStorePage();
        PrefsSaver.Serialize(true, SavedKeys.RateUsView);
        Hide();
    }

    public TweenHandle Hide()
    {
        _hiding = true;
        var t = (view ?? GameObject).Transform;
        t.KillTweens();
        return t.ScaleTo(Vector3.Zero, showDiration).SetUnscaled().SetLink(GameObject).OnComplete(() =>
        {
            _hiding = false;
            GameObject.SetActive(false);
            // AboveOther activates the menu without hiding other screens, as CloseOther would.
            ScreenManager.I?.LoadScreen(ScreenType.MainMenu, ScreenLoadType.AboveOther);
        });
    }

    private void Close()
    {
        if (_hiding)
        {
            return;
        }

        Hide();
        AnalyticsManager.RateUsEvent.Report(new RateUsEventData { ShowReason = RateUsShowReasonType.NewPlayer, RateResult = 0 });
    }
}
