using Kirvane.Engine.Core;

namespace Kirvane.Game.Frame;

/// <summary>Starts the scene's music bed when the scene comes alive; the same bed carries on across scenes.</summary>
public sealed class MusicBed : Behaviour
{
    /// <summary>Index of the stage look whose bed plays.</summary>
    [Authored]
    public int look;

    protected override void OnEnable() => Sounds.Music(look);
}
