using System.Collections;
using System.Numerics;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;
using Kirvane.Game.Campaign.Progress;

namespace Kirvane.Game.Ui;

/// <summary>
/// Opens every level scene and closes it before the next one loads: the opening panel (an iris) grows from
/// nothing to its full scale, the closing one shrinks back over the scene before the current level loads.
/// </summary>
public sealed class LoadingScreen : Screen, ILevelOpener
{
    public RectTransform? appearanceRect;

    /// <summary>Scale change per second (a rate).</summary>
    public float appearanceTime = 2.5f;
    public float startScale = 1f;

    /// <summary>Loads the next level once the panel has closed; the campaign's current level unless set.</summary>
    public Action? levelLoader;

    public bool IsClosing { get; private set; }

    public override void Init()
    {
    }

    public void OpenLevel()
    {
        SetActive(true, true);
        ScreenManager.I?.LoadScreen(ScreenType.MainMenu, ScreenLoadType.AboveOther);
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(Open());
        }
    }

    public void CloseLevel()
    {
        if (IsClosing)
        {
            return;
        }

        SetActive(true, true);
        IsClosing = true;
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(Close());
        }
        else
        {
            LoadLevel();
        }
    }

    private IEnumerator Open()
    {
        var s = 0.00001f;
        while (s < startScale)
        {
            s = Math.Clamp(s, 0f, startScale);
            SetScale(s);
            s += Time.UnscaledDeltaTime * appearanceTime;
            yield return null;
        }

        SetScale(startScale);
        GameObject.SetActive(false);
    }

    private IEnumerator Close()
    {
        var s = startScale;
        while (s > 0f)
        {
            s = Math.Clamp(s, 0f, startScale);
            SetScale(s);
            s -= Time.UnscaledDeltaTime * appearanceTime;
            yield return null;
        }

        SetScale(0.0001f);
        LoadLevel();
    }

    private void LoadLevel()
    {
        if (levelLoader != null)
        {
            levelLoader();
        }
        else
        {
            LevelChanger.LoadCurrentLevel();
        }
    }

    private void SetScale(float s)
    {
        if (appearanceRect != null)
        {
            appearanceRect.Transform.LocalScale = new Vector3(s, s, s);
        }
    }
}
