using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui;

/// <summary>A full-screen UI panel, shown and hidden by switching its scene object.</summary>
public abstract class Screen : Behaviour
{
    /// <summary>While set, show and hide requests are ignored and the screen keeps its visibility.</summary>
    public bool ScreenLock;

    /// <summary>Whether the screen was last shown (true) or hidden through <see cref="SetActive"/>.</summary>
    public bool isScreenActive;

    [Authored]
    private ScreenType screenType = ScreenType.WithoutEnum;

    public ScreenType GetScreenType => screenType;

    /// <summary>Sets the type; for screens built in code (authored screens carry it already).</summary>
    public void SetScreenType(ScreenType type) => screenType = type;

    /// <summary>Called once per scene start by the manager, while the screen's object is active.</summary>
    public abstract void Init();

    /// <summary>Called every time the screen is shown with activation; screens replay their appearance here.</summary>
    protected virtual void OnActivate()
    {
    }

    public void SetActive(bool isActive, bool isActivated = true)
    {
        if (ScreenLock)
        {
            return;
        }

        GameObject.SetActive(isActive);
        isScreenActive = isActive;
        if (isActive && isActivated)
        {
            OnActivate();
        }
    }

    /// <summary>
    /// Coroutine step of a popping panel: grows <paramref name="rect"/> in x and y from nothing to full size over
    /// <paramref name="seconds"/> of scaled time, ending exactly at full size.
    /// </summary>
    protected static IEnumerator GrowIn(RectTransform? rect, float seconds)
    {
        var s = 0f;
        while (s < 1f)
        {
            s = Math.Clamp(s, 0f, 1f);
            SetFlatScale(rect, s);
            s += Time.UnscaledDeltaTime / MathF.Max(1e-4f, seconds);
            yield return null;
        }

        SetFlatScale(rect, 1f);
    }

    private static void SetFlatScale(RectTransform? rect, float s)
    {
        if (rect != null)
        {
            rect.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
