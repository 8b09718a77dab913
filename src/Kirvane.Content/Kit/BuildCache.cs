namespace Kirvane.Content.Kit;

/// <summary>
/// What the kit builds once on first use and hands out again after (templates, meshes, clips, materials). Builds
/// run under the cache's lock, so the loader's and the slicer's threads never build the same thing twice.
/// </summary>
internal sealed class BuildCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _built = new();

    /// <summary>The thing built for <paramref name="key"/>; pass a static lambda so a lookup allocates nothing.</summary>
    public TValue Get(TKey key, Func<TKey, TValue> build) => Get(key, key, build);

    /// <summary>As <see cref="Get(TKey, Func{TKey, TValue})"/> where the build needs more than the key says.</summary>
    public TValue Get<TArg>(TKey key, TArg arg, Func<TArg, TValue> build)
    {
        lock (_built)
        {
            if (!_built.TryGetValue(key, out var value))
            {
                value = build(arg);
                _built[key] = value;
            }

            return value;
        }
    }

    /// <summary>Forgets every build (benchmarks measure cold builds).</summary>
    public void Clear()
    {
        lock (_built)
        {
            _built.Clear();
        }
    }
}
