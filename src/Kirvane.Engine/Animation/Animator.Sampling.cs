/*
 * Connects a controller's tracks to the transforms below the animator and turns state times into
 * bone poses. EnsureBound runs before parameters, states or bones are used; it takes pooled arrays
 * from the controller's plan when every bone exists, and otherwise BindOwn builds private ones.
 * Each tick ends in WritePose, which samples one state, or blends two during a fade, in per-thread
 * scratch arrays and then writes the bones. Bone index i means the same bone in the bone, rest,
 * snapshot and scratch arrays. ReleaseBinding empties the fields and returns pooled arrays.
 */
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
        // The usual exit: the work below runs only when the controller differs from the bound one
        // or the binding was cleared.
        if (c == null || ReferenceEquals(c, _bound))
        {
            return;
        }

        // Goes first, while the fields still hold the old plan and its arrays; assigning new ones
        // before this would lose what has to be returned.
        ReleaseBinding();
        _bound = c;
        // The old states belong to the previous controller, and their indices would pick wrong
        // rows of the new binding table.
        _current = null;
        _next = null;

        var plan = c.BindingPlan;
        var names = plan.BoneNames;
        var buffers = plan.Rent();
        var found = 0;
        for (var i = 0; i < names.Length; i++)
        {
            var tr = FindBone(names[i]);
            // A null may be stored here, but these arrays are kept only if no bone is missing.
            buffers.Bones[i] = tr!;
            found += tr == null ? 0 : 1;
        }

        if (found == names.Length)
        {
            // Every bone is there: the plan's tables are this animator's, and its arrays come from the plan.
            _plan = plan;
            _buffers = buffers;
            _stateBindings = plan.StateBindings;
            _bones = buffers.Bones;
            _restPosition = buffers.RestPosition;
            _restRotation = buffers.RestRotation;
            _restScale = buffers.RestScale;
            _posSnap = buffers.SnapPosition;
            _rotSnap = buffers.SnapRotation;
            _scaleSnap = buffers.SnapScale;
            _floats = buffers.Floats;
            _ints = buffers.Ints;
            _bools = buffers.Bools;
        }
        else
        {
            // The plan's state table indexes the complete bone list, so with a gap the rented set
            // goes straight back.
            plan.Return(buffers);
            BindOwn(c);
        }

        var ps = c.Parameters;
        for (var i = 0; i < ps.Count; i++)
        {
            // Each slot is written in all three arrays, so values left by an earlier user of
            // pooled arrays do not survive. Triggers start cleared whatever their default says.
            _floats[i] = ps[i].DefaultFloat;
            _ints[i] = ps[i].DefaultInt;
            _bools[i] = ps[i].Type == AnimatorParameterType.Bool && ps[i].DefaultBool;
        }

        for (var i = 0; i < _bones.Length; i++)
        {
            // The rest pose is whatever the bones hold at binding time. Sample falls back to it
            // for channels a clip does not animate.
            _restPosition[i] = _bones[i].LocalPosition;
            _restRotation[i] = _bones[i].LocalRotation;
            _restScale[i] = _bones[i].LocalScale;
        }

        // Grows this thread's scratch now, so the first WritePose on it need not allocate.
        PoseScratch.For(_bones.Length);
    }

    /// <summary>
    /// The animator's own transform counts as a bone and is tried before its descendants.
    /// </summary>
    private Transform? FindBone(string bone) => Transform.Name == bone ? Transform : Transform.FindDeep(bone);

    /// <summary>Some bones are missing: tables and arrays of this animator's own, over the bones it has.</summary>
    private void BindOwn(AnimatorController c)
    {
        var bones = new List<Transform>();
        // Bone name to index, shared by all states so a bone gets one slot; -1 records a missing
        // bone.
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

            // One entry per track, in track order. If tracks animate hip, tail and hip and there
            // is no tail, the row is 0, -1, 0.
            var binding = new int[clip.Tracks.Count];
            for (var t = 0; t < binding.Length; t++)
            {
                var bone = clip.Tracks[t].Bone;
                if (!names.TryGetValue(bone, out var index))
                {
                    var tr = FindBone(bone);
                    index = tr == null ? -1 : bones.Count;
                    if (tr == null)
                    {
                        Log.Warning($"Animator on {Name}: clip {clip.Name} animates bone \"{bone}\", which is not below the animator");
                    }
                    else
                    {
                        bones.Add(tr);
                    }

                    // Storing -1 as well keeps later clips from searching for and warning about
                    // the same bone again.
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
        _posSnap = new Vector3[n];
        _scaleSnap = new Vector3[n];
        _rotSnap = new Quaternion[n];
        var p = c.Parameters.Count;
        _floats = new float[p];
        _ints = new int[p];
        _bools = new bool[p];
    }

    /// <summary>
    /// Gives pooled arrays back to their plan; the animator binds again (from its default state, parameters at
    /// their defaults) if it is driven after this. The state it was in stays readable.
    /// </summary>
    private void ReleaseBinding()
    {
        var buffers = _buffers;
        var plan = _plan;
        // The fields are emptied before the arrays go back, so this animator keeps no reference to
        // arrays that another may rent next.
        _buffers = null;
        _plan = null;
        _bound = null;
        _stateBindings = [];
        _bones = [];
        _restPosition = [];
        _restRotation = [];
        _restScale = [];
        _posSnap = [];
        _rotSnap = [];
        _scaleSnap = [];
        _floats = [];
        _ints = [];
        _bools = [];
        // Null when BindOwn made the arrays; those are simply dropped.
        if (buffers != null)
        {
            plan!.Return(buffers);
        }
    }

    private void CapturePose(Vector3[] pos, Quaternion[] rot, Vector3[] scale)
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b.IsDestroyed)
            {
                // A destroyed bone has no pose to read, so its rest values keep the slot filled
                // for the blend.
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
        var n = _bones.Length;
        // Starting from rest resets bones and channels the clip leaves alone, instead of keeping
        // what an earlier state wrote. The length is passed because scratch arrays may be longer
        // than this skeleton.
        Array.Copy(_restPosition, pos, n);
        Array.Copy(_restRotation, rot, n);
        Array.Copy(_restScale, scale, n);
        var clip = state.Clip;
        if (clip == null)
        {
            return;
        }

        var len = clip.Length;
        var t = time;
        if (clip.Loop && len > 1e-6f)
        {
            // Wraps into one cycle: 2.3 s on a 1 s loop samples at 0.3 s. The length test above
            // avoids dividing by zero.
            t = time - MathF.Floor(time / len) * len;
        }
        else if (t > len)
        {
            // Holds the last pose: 1.5 s on a 1.2 s clip samples at 1.2 s.
            t = len;
        }

        var binding = _stateBindings[state.Index];
        var tracks = clip.Tracks;
        for (var i = 0; i < binding.Length; i++)
        {
            var b = binding[i];
            // The track's bone was not found at binding.
            if (b < 0)
            {
                continue;
            }

            var track = tracks[i];
            // Each channel is written only if the track yields a value for it; otherwise the rest
            // value stays.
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

        var scratch = PoseScratch.For(n);
        var posA = scratch.PosA;
        var rotA = scratch.RotA;
        var scaleA = scratch.ScaleA;
        if (_next == null)
        {
            // Tick has entered a state before it gets here, so the current state is not null.
            Sample(_current!, _currentTime, posA, rotA, scaleA);
        }
        else
        {
            if (_fadeFromSnapshot)
            {
                // An interrupted fade starts from the captured pose; the current state's clip is
                // not sampled.
                Array.Copy(_posSnap, posA, n);
                Array.Copy(_rotSnap, rotA, n);
                Array.Copy(_scaleSnap, scaleA, n);
            }
            else
            {
                Sample(_current!, _currentTime, posA, rotA, scaleA);
            }

            var posB = scratch.PosB;
            var rotB = scratch.RotB;
            var scaleB = scratch.ScaleB;
            Sample(_next, _nextTime, posB, rotB, scaleB);
            var w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            // A quarter of the way through the fade, w becomes 0.0625 * 2.5, about 0.16; at half
            // it stays 0.5.
            w = w * w * (3f - 2f * w); // ease in and out of the fade
            for (var i = 0; i < n; i++)
            {
                // Blends into the A arrays, so the write loop below serves both the plain and the
                // faded case.
                posA[i] = Vector3.Lerp(posA[i], posB[i], w);
                rotA[i] = Quaternion.Slerp(rotA[i], rotB[i], w);
                scaleA[i] = Vector3.Lerp(scaleA[i], scaleB[i], w);
            }
        }

        for (var i = 0; i < n; i++)
        {
            var b = _bones[i];
            if (b.IsDestroyed)
            {
                continue;
            }

            b.SetLocalPositionAndRotation(posA[i], rotA[i]);
            // The scale setter is called only for a real change.
            if (b.LocalScale != scaleA[i])
            {
                b.LocalScale = scaleA[i];
            }
        }
    }

    /// <summary>The two poses of a blend, per thread, grown to the largest skeleton seen (at its binding).</summary>
    private sealed class PoseScratch
    {
        public Vector3[] PosA = [], PosB = [], ScaleA = [], ScaleB = [];
        public Quaternion[] RotA = [], RotB = [];

        public static PoseScratch For(int bones)
        {
            // Created on first use by each thread, since an initializer on a thread-static field
            // runs for one thread only.
            var s = t_scratch ??= new PoseScratch();
            // All six arrays grow together, so one length stands for them all. They never shrink.
            if (s.PosA.Length < bones)
            {
                s.PosA = new Vector3[bones];
                s.PosB = new Vector3[bones];
                s.ScaleA = new Vector3[bones];
                s.ScaleB = new Vector3[bones];
                s.RotA = new Quaternion[bones];
                s.RotB = new Quaternion[bones];
            }

            return s;
        }
    }
}
