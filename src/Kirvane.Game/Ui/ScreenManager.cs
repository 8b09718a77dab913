using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Frame;
using Kirvane.Game.Player;

namespace Kirvane.Game.Ui;

/// <summary>
/// Owns every screen of the scene. There is no stack: a load either hides every other unlocked screen or shows one
/// screen above what is showing. Screens are matched by exact class; a class the array lacks is answered with a
/// fresh, inactive, uninitialised screen and a warning.
/// </summary>
public sealed class ScreenManager : Singleton<ScreenManager>, IViewSource, IPlayerScreens
{
    // Gameplay finds the screens' view interfaces through Views; the current scene's manager answers.
    static ScreenManager() => Views.Source = static () => I;

    /// <summary>Every screen of the scene; index = <see cref="ScreenType"/> value for 0..10, class-only screens after.</summary>
    public Screen?[] screens = [];

    /// <summary>The player's on-screen input controls.</summary>
    public SceneObject? controls;

    public SceneObject? GetControls => controls;

    public override void Init()
    {
        foreach (var s in screens)
        {
            if (Component.Exists(s))
            {
                s!.SetActive(true, false);
                s.Init();
            }
        }

        LoadScreen(ScreenType.Loading, ScreenLoadType.CloseOther);
        var index = (int)ScreenType.Loading;
        var loading = (index < screens.Length ? screens[index] as ILevelOpener : null) ?? FindScreen<ILevelOpener>();
        loading?.OpenLevel();
    }

    public void LoadScreen(ScreenType screenType, ScreenLoadType screenLoadType = ScreenLoadType.CloseOther)
    {
        Sounds.Ui(GameSound.ScreenOpen);
        if (screenLoadType == ScreenLoadType.CloseOther)
        {
            foreach (var s in screens)
            {
                if (Component.Exists(s))
                {
                    s!.SetActive(s.GetScreenType == screenType, true);
                }
            }

            return;
        }

        ScreenAt(screenType)?.SetActive(true, true);
    }

    public T LoadScreen<T>(ScreenLoadType screenLoadType = ScreenLoadType.CloseOther) where T : Screen, new()
    {
        T? result = null;
        foreach (var s in screens)
        {
            if (!Component.Exists(s))
            {
                continue;
            }

            var matches = s!.GetType() == typeof(T);
            if (!s.ScreenLock)
            {
                if (screenLoadType == ScreenLoadType.CloseOther)
                {
                    s.SetActive(matches, true);
                }
                else if (matches)
                {
                    s.SetActive(true, true);
                }
            }

            if (matches)
            {
                result = (T)s;
            }
        }

        return result ?? CreateScreen<T>();
    }

    public void UnloadScreen(ScreenType screenType) => ScreenAt(screenType)?.SetActive(false, true);

    public T UnloadScreen<T>() where T : Screen, new()
    {
        T? result = null;
        foreach (var s in screens)
        {
            if (Component.Exists(s) && s!.GetType() == typeof(T))
            {
                if (!s.ScreenLock)
                {
                    s.SetActive(false, true);
                }

                result = (T)s;
            }
        }

        return result ?? CreateScreen<T>();
    }

    public void UnloadScreens()
    {
        foreach (var s in screens)
        {
            if (Component.Exists(s))
            {
                s!.ScreenLock = false;
                s.SetActive(false, false);
            }
        }
    }

    public T GetScreen<T>() where T : Screen, new()
    {
        foreach (var s in screens)
        {
            if (Component.Exists(s) && s!.GetType() == typeof(T))
            {
                return (T)s;
            }
        }

        return CreateScreen<T>();
    }

    /// <summary>The first screen that offers <typeparamref name="T"/>, or null; nothing is created and nothing is logged.</summary>
    public T? FindScreen<T>() where T : class
    {
        foreach (var s in screens)
        {
            if (Component.Exists(s) && s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>This manager or the first screen that offers <typeparamref name="T"/>.</summary>
    public T? FindView<T>() where T : class => this as T ?? FindScreen<T>();

    public void ShowSecondChance() => LoadScreen(ScreenType.SecondChance, ScreenLoadType.AboveOther);

    public void ShowGame() => LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);

    private Screen? ScreenAt(ScreenType type)
    {
        var i = (int)type;
        if ((uint)i >= (uint)screens.Length)
        {
            // The array must hold every type the scene loads; an authoring fault is reported instead of crashing.
            Log.Warning($"ScreenManager: no screen slot for {type} (the array has {screens.Length})");
            return null;
        }

        return Component.Exists(screens[i]) ? screens[i] : null;
    }

    private T CreateScreen<T>() where T : Screen, new()
    {
        var name = typeof(T).FullName ?? typeof(T).Name;
        Log.Warning($"There are no {name} in ScreenManager created new !");
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.SetParent(Transform, worldPositionStays: false);
        return o.AddComponent<T>();
    }
}
