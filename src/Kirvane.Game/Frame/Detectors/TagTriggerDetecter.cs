using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Game.Frame.Detectors;

/// <summary>On a trigger volume: tells when a collider whose object carries <see cref="tag"/> enters.</summary>
public class TagTriggerDetecter : Behaviour, ITriggerHandler
{
    public string tag = "Untagged";

    public event Action OnTrigger = static () => { };

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(tag))
        {
            OnTrigger();
        }
    }
}
