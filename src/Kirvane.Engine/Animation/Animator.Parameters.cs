/*
 * Reads and writes the controller's parameters for game code, while the state machine tests the
 * same arrays in its transition conditions. Name overloads hash the name and forward to the hash
 * overloads, which ask Param for a slot and then touch the array of their type. Param binds the
 * controller first, checks the type and returns -1 for a call to ignore. A slot is the parameter's
 * position in the controller's list and is the same in the float, int and bool arrays.
 */
using System.Diagnostics;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Animation;

// Parameters by name hash; the values live in arrays laid out like the controller's parameter list.
public sealed partial class Animator
{
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int hash, float value)
    {
        var i = Param(hash, AnimatorParameterType.Float);
        if (i >= 0)
        {
            // NaN or infinity becomes 0; NaN would fail both Greater and Less, and positive
            // infinity would pass Greater for any finite threshold.
            _floats[i] = float.IsFinite(value) ? value : 0f;
        }
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int hash, int value)
    {
        var i = Param(hash, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int hash, bool value)
    {
        var i = Param(hash, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            // Triggers share the bool array with Bool parameters; the type check in Param keeps
            // the two accessors apart.
            _bools[i] = true;
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = false;
        }
    }

    /// <summary>
    /// Reading does not use the trigger up; ConsumeTriggers and ResetTrigger clear it.
    /// </summary>
    public bool IsTriggerSet(int hash)
    {
        var i = Param(hash, AnimatorParameterType.Trigger);
        return i >= 0 && _bools[i];
    }

    /// <summary>
    /// Does not bind the controller, raises no warning and ignores the type, so a float accessor
    /// can still be refused after this returns true.
    /// </summary>
    public bool HasParameter(int hash) => Controller != null && Controller.IndexOfParameter(hash) >= 0;

    private int Param(int hash, AnimatorParameterType type)
    {
        Debug.Assert(OnMainThread, $"Animator on {Name}: a parameter is read or set from a worker thread; parameters belong to the main thread, where the animator ticks and reads them");
        // Must come before the slot is used: binding sizes the arrays and loads the defaults, so
        // binding after a write would lose the value.
        EnsureBound();
        var c = Controller;
        if (c == null)
        {
            return -1;
        }

        var i = c.IndexOfParameter(hash);
        // There is no conversion between types: SetFloat on an Int parameter is ignored just like
        // an unknown hash.
        if (i < 0 || c.Parameters[i].Type != type)
        {
            Debug.Fail($"Animator on {Name}: controller {c.Name} has no {type} parameter with hash {hash}; hash the parameter's exact name with Animator.StringToHash and use the accessor of its type, or ask HasParameter first (the call is ignored)");
            lock (WarnedParameters)
            {
                // The set is static and keyed by controller and hash, so animators sharing a
                // controller log a bad hash once between them.
                if (WarnedParameters.Add((c, hash)))
                {
                    Log.Warning($"Animator on {Name}: controller {c.Name} has no {type} parameter with hash {hash}");
                }
            }

            return -1;
        }

        return i;
    }
}
