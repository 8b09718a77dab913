namespace Kirvane.Engine.Core;

/// <summary>Looks up the local time scale that applies to an object.</summary>
public static class LocalTime
{
    /// <summary>The local time scale of the nearest <see cref="ILocalTimeScale"/> at or above <paramref name="obj"/>; 1 without one.</summary>
    public static float ScaleOf(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is ILocalTimeScale s && comps[i].IsActiveAndEnabled)
                {
                    return s.LocalTimeScale;
                }
            }
        }

        return 1f;
    }

    /// <summary>The scaled delta of this frame as seen by <paramref name="obj"/>.</summary>
    public static float DeltaOf(SceneObject obj) => Timing.Time.DeltaTime * ScaleOf(obj);
}
