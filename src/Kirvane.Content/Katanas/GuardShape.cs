/*
 * Selects the guard geometry in KatanaBuilder; icons single out only Emitter.
 */
namespace Kirvane.Content.Katanas;

public enum GuardShape
{
    Round,
    Spiked,
    Lobed,
    Flame,
    Crystal,
    Block,
    Emitter,
    Octagon,
}
