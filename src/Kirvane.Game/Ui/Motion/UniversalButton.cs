using Kirvane.Engine.Core;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Motion;

/// <summary>
/// The shared button: plays its show, hide and press animations around a UI button. A shown button only takes
/// clicks once its first show animation has finished, so a popping button cannot be pressed mid-pop.
/// </summary>
public sealed class UniversalButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Button? button;
    public ObjectAnimation?[] OnShowAnimations = [];
    public ObjectAnimation?[] OnHideAnimations = [];
    public ObjectAnimation?[] OnClickAnimations = [];

    private Action? _pending;

    /// <summary>The button's click event; add handlers with <c>+=</c>. Handlers added before the button exists wait for it.</summary>
    public event Action OnClick
    {
        add
        {
            if (button != null)
            {
                button.OnClick += value;
            }
            else
            {
                _pending += value;
            }
        }
        remove
        {
            if (button != null)
            {
                button.OnClick -= value;
            }

            _pending -= value;
        }
    }

    /// <summary>Whether a press now would be taken (shown, enabled and interactable).</summary>
    public bool CanClick => button != null && !button.IsDestroyed && GameObject.ActiveInHierarchy && button.IsInteractable();

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        if (button != null && _pending != null)
        {
            button.OnClick += _pending;
            _pending = null;
        }
    }

    public void Show()
    {
        GameObject.SetActive(true);
        SetInteractable(false);
        var any = false;
        foreach (var a in OnShowAnimations)
        {
            if (a == null || a.IsDestroyed)
            {
                continue;
            }

            any = true;
            a.Play(() => SetInteractable(true));
        }

        if (!any)
        {
            SetInteractable(true);
        }
    }

    public void Hide()
    {
        SetInteractable(false);
        var any = false;
        foreach (var a in OnHideAnimations)
        {
            if (a == null || a.IsDestroyed)
            {
                continue;
            }

            any = true;
            a.Play(() =>
            {
                if (!IsDestroyed)
                {
                    GameObject.SetActive(false);
                }
            });
        }

        if (!any)
        {
            GameObject.SetActive(false);
        }
    }

    public void BouncePlay() => PlayClick(false);

    /// <summary>Presses the button as a touch would (the autopilot and tests use this); false when it would not take the press.</summary>
    public bool Press()
    {
        if (!CanClick)
        {
            return false;
        }

        PlayClick(false);
        return button!.Click();
    }

    public void OnPointerDown(PointerEventData eventData) => PlayClick(false);

    public void OnPointerUp(PointerEventData eventData) => PlayClick(true);

    private void PlayClick(bool reversed)
    {
        foreach (var a in OnClickAnimations)
        {
            if (a == null || a.IsDestroyed)
            {
                continue;
            }

            if (reversed)
            {
                a.PlayReversed(null);
            }
            else
            {
                a.Play(null);
            }
        }
    }

    private void SetInteractable(bool value)
    {
        if (button != null && !button.IsDestroyed)
        {
            button.Enabled = value;
        }
    }
}
