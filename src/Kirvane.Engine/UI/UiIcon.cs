namespace Kirvane.Engine.UI;

/// <summary>Built-in vector icons drawn by the backend.</summary>
public enum UiIcon
{
    None,
    Heart,
    Shield,
    Coin,
    Star,
    Play,
    Pause,
    Close,
    Check,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    Lightning,
    Skull,
    Gear,
    Lock,
}
