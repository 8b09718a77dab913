using Kirvane.Engine.Hosting;

namespace Kirvane.Game.Frame;

/// <summary>The game-feel switches of the player's settings; each is on unless the player turned it off.</summary>
public static class FeelOptions
{
    public const string HitStopKey = "feel.hit_stop";
    public const string CameraKickKey = "feel.camera_kick";
    public const string CutFlashKey = "feel.cut_flash";

    /// <summary>Real seconds the game stands still on a kill.</summary>
    public const float HitStopSeconds = 0.045f;

    public static bool HitStop => UserSettings.Current.GetSwitch(HitStopKey, true);

    public static bool CameraKick => UserSettings.Current.GetSwitch(CameraKickKey, true);

    public static bool CutFlash => UserSettings.Current.GetSwitch(CutFlashKey, true);
}
