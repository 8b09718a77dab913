using System.Numerics;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Content.Characters;

/// <summary>
/// Authors humanoid clips as a sequence of key poses (Euler degrees per bone, plus a hips offset). Every bone named
/// in any pose gets a key at every pose time, resting where a pose leaves it out, so poses never leak into each other.
/// </summary>
public sealed class PoseClipBuilder
{
    private readonly List<(float Time, Pose Pose)> _keys = new();
    private readonly List<AnimationEvent> _events = new();
    private readonly string _name;
    private readonly bool _loop;

    public PoseClipBuilder(string name, bool loop)
    {
        _name = name;
        _loop = loop;
    }

    public PoseClipBuilder Key(float time, Pose pose)
    {
        _keys.Add((time, pose));
        return this;
    }

    public PoseClipBuilder Event(float time, string function)
    {
        _events.Add(new AnimationEvent(time, function));
        return this;
    }

    public AnimationClip Build()
    {
        _keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        var clip = new AnimationClip(_name) { Loop = _loop };
        var used = new bool[HumanBones.Count];
        var hipsMove = false;
        foreach (var (_, pose) in _keys)
        {
            for (var i = 0; i < used.Length; i++)
            {
                used[i] |= pose.Has((HumanBone)i);
            }

            hipsMove |= pose.HipsOffset != Vector3.Zero;
        }

        for (var b = 0; b < used.Length; b++)
        {
            if (!used[b] && !(b == 0 && hipsMove))
            {
                continue;
            }

            var track = new BoneTrack(HumanBones.Name((HumanBone)b));
            if (used[b])
            {
                var rot = new RotationKey[_keys.Count];
                for (var k = 0; k < _keys.Count; k++)
                {
                    rot[k] = new RotationKey(_keys[k].Time, _keys[k].Pose.Rotation((HumanBone)b));
                }

                track.Rotations = rot;
            }

            if (b == 0 && hipsMove)
            {
                var pos = new Vector3Key[_keys.Count];
                var rest = new Vector3(0, HumanoidBuilder.HipsHeight, 0);
                for (var k = 0; k < _keys.Count; k++)
                {
                    pos[k] = new Vector3Key(_keys[k].Time, rest + _keys[k].Pose.HipsOffset);
                }

                track.Positions = pos;
            }

            clip.AddTrack(track);
        }

        foreach (var e in _events)
        {
            clip.AddEvent(e);
        }

        if (_keys.Count > 0)
        {
            clip.Length = _keys[^1].Time;
        }

        return clip;
    }
}

/// <summary>A key pose: Euler angles (pitch, yaw, roll in degrees) per bone and an offset of the hips.</summary>
public sealed class Pose
{
    private readonly Vector3?[] _euler = new Vector3?[HumanBones.Count];

    public Vector3 HipsOffset { get; set; }

    public Pose Set(HumanBone bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        _euler[(int)bone] = new Vector3(pitch, yaw, roll);
        return this;
    }

    public Pose Hips(float x, float y, float z)
    {
        HipsOffset = new Vector3(x, y, z);
        return this;
    }

    public bool Has(HumanBone bone) => _euler[(int)bone].HasValue;

    public Vector3 Euler(HumanBone bone) => _euler[(int)bone] ?? Vector3.Zero;

    public Quaternion Rotation(HumanBone bone) => _euler[(int)bone] is { } e ? MathEx.FromEuler(e) : Quaternion.Identity;

    /// <summary>A copy with left and right swapped (yaw and roll mirrored), for the second half of a cycle.</summary>
    public Pose Mirrored()
    {
        var m = new Pose { HipsOffset = new Vector3(-HipsOffset.X, HipsOffset.Y, HipsOffset.Z) };
        for (var i = 0; i < _euler.Length; i++)
        {
            if (_euler[i] is not { } e)
            {
                continue;
            }

            var target = Mirror((HumanBone)i);
            m._euler[(int)target] = new Vector3(e.X, -e.Y, -e.Z);
        }

        return m;
    }

    /// <summary>Copies this pose and lays <paramref name="over"/> on top (its bones win).</summary>
    public Pose With(Pose over)
    {
        var m = new Pose { HipsOffset = over.HipsOffset != Vector3.Zero ? over.HipsOffset : HipsOffset };
        for (var i = 0; i < _euler.Length; i++)
        {
            m._euler[i] = over._euler[i] ?? _euler[i];
        }

        return m;
    }

    private static HumanBone Mirror(HumanBone b) => b switch
    {
        HumanBone.UpperArmL => HumanBone.UpperArmR,
        HumanBone.UpperArmR => HumanBone.UpperArmL,
        HumanBone.LowerArmL => HumanBone.LowerArmR,
        HumanBone.LowerArmR => HumanBone.LowerArmL,
        HumanBone.HandL => HumanBone.HandR,
        HumanBone.HandR => HumanBone.HandL,
        HumanBone.UpperLegL => HumanBone.UpperLegR,
        HumanBone.UpperLegR => HumanBone.UpperLegL,
        HumanBone.LowerLegL => HumanBone.LowerLegR,
        HumanBone.LowerLegR => HumanBone.LowerLegL,
        HumanBone.FootL => HumanBone.FootR,
        HumanBone.FootR => HumanBone.FootL,
        _ => b,
    };
}
