using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Game.Frame.Detectors;

/// <summary>On a trigger volume: hands over the <typeparamref name="T"/> of an entering collider's object, if it has one.</summary>
public class ComponentTriggerDetecter<T> : Behaviour, ITriggerHandler
    where T : class
{
    public event Action<T> OnTrigger = static _ => { };

    public void OnTriggerEnter(Collider other)
    {
        var found = other.GameObject.GetComponent<T>();
        if (found != null)
        {
            OnTrigger(found);
        }
    }
}
