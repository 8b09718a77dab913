using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Hud;

/// <summary>The look of a sector in one state: its main part and an optional trader mark.</summary>
[Serializable]
public sealed class SectorVisual
{
    public Image? mainPart;
    public Image? tradorPart;

    public void Show(bool withTrador)
    {
        Hide();
        if (mainPart != null)
        {
            mainPart.Enabled = true;
        }

        if (withTrador && tradorPart != null)
        {
            tradorPart.Enabled = true;
        }
    }

    public void Hide()
    {
        if (mainPart != null)
        {
            mainPart.Enabled = false;
        }

        if (tradorPart != null)
        {
            tradorPart.Enabled = false;
        }
    }
}
