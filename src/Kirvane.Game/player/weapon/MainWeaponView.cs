using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Zendrik.Kirvane.PlayerTool.Weapon;

/// <summary>The katana's visual in the hand, with an optional trail shown while attacking and an optional slash effect.</summary>
public class MainWeaponView : WeaponViewBase
{
    /// <summary>Colour of this katana's effects (also used by the thrown katana).</summary>
    public Color baseColor = Color.White;

    public SceneObject? trailObject;

    /// <summary>Slash effect played at the start of every strike; re-parented under the camera on activation.</summary>
    public SceneObject? fxOnSwingDown;

    protected virtual void OnBeginAttack()
    {
        if (SceneObject.Exists(trailObject))
        {
            trailObject!.SetActive(true);
        }
    }

    protected virtual void OnEndAttack()
    {
        if (SceneObject.Exists(trailObject))
        {
            trailObject!.SetActive(false);
        }
    }
}
