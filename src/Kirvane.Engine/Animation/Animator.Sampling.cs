using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Animation;

// Bones and poses: binding the controller's tracks to bones, sampling clips and writing the blended pose.
public sealed partial class Animator
{
    private void EnsureBound()
    {
        var c = Controller;
        if (c == null || ReferenceEquals(c, _bound))
        {
            return;
        }

        _bound = c;
        _current = null;
        _next = null;

        var ps = c.Parameters;
        _floats = new float[ps.Count];
        _ints = new int[ps.Count];
        _bools = new bool[ps.Count];
        for (var i = 0; i < ps.Count; i++)
        {
            _floats[i] = ps[i].DefaultFloat;
            _ints[i] = ps[i].DefaultInt;
            _bools[i] = ps[i].Type == AnimatorParameterType.Bool && ps[i].DefaultBool;
        }

        var bones = new List<Transform>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var states = c.States;
        _stateBindings = new int[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            if (clip == null)
            {
                _stateBindings[s] = [];
                continue;
            }

            var binding = new int[clip.Tracks.Count];
            for (var t = 0; t < binding.Length; t++)
            {
                var bone = clip.Tracks[t].Bone;
                if (!names.TryGetValue(bone, out var index))
                {
                    var tr = Transform.Name == bone ? Transform : Transform.FindDeep(bone);
                    index = tr == null ? -1 : bones.Count;
                    if (tr == null)
                    {
                        Log.Warning($"Animator on {Name}: clip {clip.Name} animates bone \"{bone}\", which is not below the animator");
                    }
                    else
                    {
                        bones.Add(tr);
                    }

                    names[bone] = index;
                }

                binding[t] = index;
            }

            _stateBindings[s] = binding;
        }

        _bones = bones.ToArray();
        var n = _bones.Length;
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        _restScale = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            _restPosition[i] = _bones[i].LocalPosition;
            _restRotation[i] = _bones[i].LocalRotation;
            _restScale[i] = _bones[i].LocalScale;
        }

        _posA = new Vector3[n];
        _posB = new Vector3[n];
        _posSnap = new Vector3[n];
        _scaleA = new Vector3[n];
        _scaleB = new Vector3[n];
        _scaleSnap = new Vector3[n];
        _rotA = new Quaternion[n];
        _rotB = new Quaternion[n];
        _rotSnap = new Quaternion[n];
    }

    private void CapturePose(Vector3[] pos, Quaternion[] rot, Vector3[] scale)
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b.IsDestroyed)
            {
                pos[i] = _restPosition[i];
                rot[i] = _restRotation[i];
                scale[i] = _restScale[i];
                continue;
            }

            pos[i] = b.LocalPosition;
            rot[i] = b.LocalRotation;
            scale[i] = b.LocalScale;
        }
    }

    private void Sample(AnimatorState state, float time, Vector3[] pos, Quaternion[] rot, Vector3[] scale)
    {
        Array.Copy(_restPosition, pos, pos.Length);
        Array.Copy(_restRotation, rot, rot.Length);
        Array.Copy(_restScale, scale, scale.Length);
        var clip = state.Clip;
        if (clip == null)
        {
            return;
        }

        var len = clip.Length;
        var t = time;
        if (clip.Loop && len > 1e-6f)
        {
            t = time - MathF.Floor(time / len) * len;
        }
        else if (t > len)
        {
            t = len;
        }

        var binding = _stateBindings[state.Index];
        var tracks = clip.Tracks;
        for (var i = 0; i < binding.Length; i++)
        {
            var b = binding[i];
            if (b < 0)
            {
                continue;
            }

            var track = tracks[i];
            if (track.SamplePosition(t, clip.Loop, out var p))
            {
                pos[b] = p;
            }

            if (track.SampleRotation(t, clip.Loop, out var q))
            {
                rot[b] = q;
            }

            if (track.SampleScale(t, clip.Loop, out var s))
            {
                scale[b] = s;
            }
        }
    }

    private void WritePose()
    {
        var n = _bones.Length;
        if (n == 0)
        {
            return;
        }

        if (_next == null)
        {
            Sample(_current!, _currentTime, _posA, _rotA, _scaleA);
        }
        else
        {
            if (_fadeFromSnapshot)
            {
                Array.Copy(_posSnap, _posA, n);
                Array.Copy(_rotSnap, _rotA, n);
                Array.Copy(_scaleSnap, _scaleA, n);
            }
            else
            {
                Sample(_current!, _currentTime, _posA, _rotA, _scaleA);
            }

            Sample(_next, _nextTime, _posB, _rotB, _scaleB);
            var w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            w = w * w * (3f - 2f * w); // ease in and out of the fade
            for (var i = 0; i < n; i++)
            {
                _posA[i] = Vector3.Lerp(_posA[i], _posB[i], w);
                _rotA[i] = Quaternion.Slerp(_rotA[i], _rotB[i], w);
                _scaleA[i] = Vector3.Lerp(_scaleA[i], _scaleB[i], w);
            }
        }

        for (var i = 0; i < n; i++)
        {
            var b = _bones[i];
            if (b.IsDestroyed)
            {
                continue;
            }

            b.SetLocalPositionAndRotation(_posA[i], _rotA[i]);
            if (b.LocalScale != _scaleA[i])
            {
                b.LocalScale = _scaleA[i];
            }
        }
    }
}
