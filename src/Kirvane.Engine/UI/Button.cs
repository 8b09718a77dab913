using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.UI;

/// <summary>
/// A pressable element: tints its <see cref="TargetGraphic"/> (normal, hovered, pressed, disabled) and shrinks
/// slightly while held; a press released over it raises <see cref="OnClick"/>. A button that is not
/// interactable (its own flag or an enclosing <see cref="CanvasGroup"/>) ignores presses.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.95f, 0.95f, 0.95f);
    public Color PressedColor = new(0.8f, 0.8f, 0.8f);
    public Color DisabledColor = new(0.7f, 0.7f, 0.7f, 0.55f);

    /// <summary>Scale while held (press feedback).</summary>
    public float PressedScale = 0.93f;

    public event Action? OnClick;

    /// <summary>Raised after any button's click (a tap sound for every button in one place).</summary>
    public static event Action? AnyClicked;

    public bool IsPressed { get; private set; }

    public bool IsHovered { get; private set; }

    /// <summary>Chosen by keyboard or gamepad navigation: tinted as if hovered.</summary>
    public bool IsSelected { get; set; }

    /// <summary>Interactable and not switched off by an enclosing canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>Raises <see cref="OnClick"/> as a completed press would (autopilot, tests); false when not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable())
        {
            return false;
        }

        try
        {
            OnClick?.Invoke();
            AnyClicked?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Button '{Name}' click handler");
        }

        return true;
    }

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : IsHovered || IsSelected ? HighlightedColor : NormalColor;

    /// <summary>Moves the tint and the press scale toward the current state (called by the event system each frame).</summary>
    internal void UpdateFeedback(float dt)
    {
        var target = TargetGraphic ?? GetComponent<Graphic>();
        if (target != null)
        {
            target.StateTint = CurrentTint;
        }

        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            var goal = IsPressed && IsInteractable() ? PressedScale : 1f;
            // Fast critically-damped feel without keeping velocity: close 90% of the gap in ~0.08 s.
            var k = 1f - MathF.Exp(-dt * 28f);
            rt.FeedbackScale += (goal - rt.FeedbackScale) * k;
            if (MathF.Abs(rt.FeedbackScale - goal) < 1e-3f)
            {
                rt.FeedbackScale = goal;
            }
        }
    }

    public void OnPointerDown(PointerEventData eventData) => IsPressed = IsInteractable();

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Click();
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.FeedbackScale = 1f;
        }
    }
}
