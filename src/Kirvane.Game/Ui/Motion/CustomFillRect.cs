/*
 * Shows an amount from 0 to 1 either as a share of the rectangle's recorded width or as an image's
 * fill amount. In the horizontal mode Init must come first, while the rectangle still has its full
 * size, because Fill and GetFillAmount measure against that record. The sliding handle is separate
 * and is placed by ShowHandler.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Motion;

/// <summary>A fill bar: a rectangle whose width shows the amount, or an image whose fill amount does.</summary>
public sealed class CustomFillRect : Behaviour
{
    public FillTypes fillType = FillTypes.Horizontal;
    public RectTransform? fillRect;
    public Image? fillImage;
    public RectTransform? slidingHandler;
    public RectTransform? handlerTarget;

    private Vector2 initialSize;

    public void Init()
    {
        switch (fillType)
        {
            case FillTypes.Horizontal:
                if (fillRect == null)
                {
                    Log.Error("Null referance of CustomFillRect.fillRect");
                    return;
                }

                // Taken before Fill(0) collapses the width, which would otherwise be recorded as
                // zero.
                initialSize = fillRect.SizeDelta;
                Fill(0f);
                break;
            case FillTypes.Vertical:
                if (fillImage == null)
                {
                    Log.Error("Null referance of CustomFillRect.fillImage");
                }

                break;
            default:
                Log.Error("Fill type can't be None");
                break;
        }
    }

    public void Fill(float amount)
    {
        switch (fillType)
        {
            case FillTypes.Vertical when fillImage != null:
                fillImage.FillAmount = Math.Clamp(amount, 0f, 1f);
                break;
            case FillTypes.Horizontal when fillRect != null:
                // With a recorded width of 200, 0.25 gives 50, 1.5 stops at 200 and -1 gives 0.
                var w = amount < 0f ? 0f : initialSize.X * MathF.Min(amount, 1f);
                fillRect.SizeDelta = new Vector2(w, initialSize.Y);
                break;
        }
    }

    /// <summary>
    /// Before Init the recorded width is 0, so the horizontal case falls through to 0 instead of
    /// dividing by it.
    /// </summary>
    public float GetFillAmount() => fillType switch
    {
        FillTypes.Vertical when fillImage != null => fillImage.FillAmount,
        FillTypes.Horizontal when fillRect != null && initialSize.X > 0f => fillRect.SizeDelta.X / initialSize.X,
        _ => 0f,
    };

    public void ShowHandler(bool condition)
    {
        if (slidingHandler == null)
        {
            return;
        }

        if (handlerTarget != null)
        {
            // The position is copied at this call only; Fill does not move the handle.
            slidingHandler.Transform.Position = handlerTarget.Transform.Position;
        }

        slidingHandler.GameObject.SetActive(condition);
    }
}
