using Kirvane.Engine.Core;

namespace Kirvane.Engine.UI;

/// <summary>
/// Fades and gates a whole UI subtree: <see cref="Alpha"/> multiplies every graphic below; with
/// <see cref="Interactable"/> off, buttons below ignore presses; with <see cref="BlocksRaycasts"/> off the
/// graphics below are not hit at all, so presses pass through to whatever lies underneath.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>Stops the parents' groups from applying below this one.</summary>
    public bool IgnoreParentGroups;
}
