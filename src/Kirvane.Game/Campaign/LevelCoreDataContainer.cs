using Kirvane.Engine.Core;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Splines;

namespace Kirvane.Game.Campaign;

/// <summary>The authored core of a level scene: where the player starts, the rooms, the camera path and its triggers.</summary>
public sealed class LevelCoreDataContainer : Behaviour
{
    public Transform? levelStartPoint;
    public CameraTriggersContainer? cameraTriggersContainer;
    public RoomsContainer? roomsContainer;
    public NavMeshSurface? navMeshSurface;
    public SplinePath? cameraSpline;

    public void Init()
    {
        if (Component.Exists(cameraTriggersContainer))
        {
            cameraTriggersContainer!.Init();
        }

        if (Component.Exists(roomsContainer))
        {
            roomsContainer!.Init();
        }
    }
}
