using System.Numerics;
using Kirvane.Engine.Audio;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Game.Frame;

/// <summary>One-line sound calls for gameplay code: positioned, flat on game time, or on real time for the UI.</summary>
public static class Sounds
{
    public static void At(GameSound sound, Vector3 position, float pitch = 1f, float volume = 1f) => Audio.PlayAt((int)sound, position, pitch, volume);

    public static void Play(GameSound sound, float pitch = 1f, float volume = 1f) => Audio.Play((int)sound, pitch, volume);

    public static void Ui(GameSound sound, float pitch = 1f, float volume = 1f) => Audio.PlayUi((int)sound, pitch, volume);

    /// <summary>Loops the music bed of the stage look with this index.</summary>
    public static void Music(int look) => Audio.PlayMusic((int)GameSound.Music + Math.Clamp(look, 0, 63));

    /// <summary>The largest extent of the object's first renderer in metres (1 without one).</summary>
    public static float SizeOf(SceneObject obj)
    {
        var r = obj.GetComponentInChildren<Renderer>();
        if (r == null)
        {
            return 1f;
        }

        var size = r.WorldBounds.Size;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    /// <summary>A pitch factor from a size or speed relative to a typical one: bigger or slower sounds lower.</summary>
    public static float PitchFor(float value, float typical, float low = 0.7f, float high = 1.4f)
    {
        if (!float.IsFinite(value) || value <= 0f || typical <= 0f)
        {
            return 1f;
        }

        return Math.Clamp(MathF.Pow(typical / value, 0.35f), low, high);
    }
}
