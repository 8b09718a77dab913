/*
 * Ties one receiver method to one component and calls it with the part of an animation event that
 * its signature takes. Create chooses the delegate type from the receiver's kind and fills just
 * one of the five delegate fields; Invoke later looks for the field that is set and passes it the
 * matching value.
 */
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Animation;

/// <summary>A component's method bound once as a typed delegate, so firing an animation event neither reflects nor boxes.</summary>
internal sealed class EventTarget
{
    private Action? _none;
    private Action<float>? _float;
    private Action<int>? _int;
    private Action<string>? _string;
    private Action<AnimationEvent>? _event;

    private EventTarget(Component owner) => Owner = owner;

    public Component Owner { get; }

    public static EventTarget Create(Component owner, AnimationEventReceivers.Receiver receiver)
    {
        var t = new EventTarget(owner);
        var m = receiver.Method;
        switch (receiver.Kind)
        {
            case AnimationEventReceivers.ArgumentKind.None:
                t._none = m.CreateDelegate<Action>(owner);
                break;
            case AnimationEventReceivers.ArgumentKind.Float:
                t._float = m.CreateDelegate<Action<float>>(owner);
                break;
            case AnimationEventReceivers.ArgumentKind.Int:
                t._int = m.CreateDelegate<Action<int>>(owner);
                break;
            case AnimationEventReceivers.ArgumentKind.String:
                t._string = m.CreateDelegate<Action<string>>(owner);
                break;
            // Kinds without a case above bind as taking the whole event; CreateDelegate throws
            // here, before any event fires, if the signature does not fit.
            default:
                t._event = m.CreateDelegate<Action<AnimationEvent>>(owner);
                break;
        }

        return t;
    }

    public void Invoke(AnimationEvent e)
    {
        // The kind is not stored: the non-null field stands for it, so a new kind needs a field, a
        // case in Create and a branch here.
        if (_none != null)
        {
            _none();
        }
        else if (_float != null)
        {
            _float(e.FloatParameter);
        }
        else if (_int != null)
        {
            _int(e.IntParameter);
        }
        else if (_string != null)
        {
            _string(e.StringParameter);
        }
        else
        {
            _event?.Invoke(e);
        }
    }
}
