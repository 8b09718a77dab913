using Kirvane.Engine.Core;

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
}
