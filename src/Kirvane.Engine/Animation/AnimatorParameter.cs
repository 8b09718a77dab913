/*
 * Holds a controller parameter whose name, type and hash are fixed at construction, because the
 * controller finds it by hash and conditions store only that hash; the defaults stay settable.
 */
namespace Kirvane.Engine.Animation;

/// <summary>A named parameter of a controller with its default value.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }

    public int Hash { get; }

    public AnimatorParameterType Type { get; }

    public float DefaultFloat { get; set; }

    public int DefaultInt { get; set; }

    public bool DefaultBool { get; set; }
}
