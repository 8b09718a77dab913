namespace Kirvane.Content.Gallery;

/// <summary>The views of the content gallery.</summary>
public enum GalleryStation
{
    Enemies,
    Bosses,
    Props,
    Katanas,
    RoomDojo,
    RoomRose,
    RoomRoof,
    RoomSand,
    RoomSciFi,
    RoomCyberCity,
    RoomCastle,
}
