using System.Text.Json.Nodes;

namespace Kirvane.Automation;

/// <summary>
/// The game seconds each scene visit lasted, in the order the scenes were visited; a scene visited again (a
/// restart, the campaign's second round) gets a second entry; the visit still in progress when the run ends is
/// left out. Fed once a frame with the active scene.
/// </summary>
public sealed class SceneSeconds
{
    private readonly Dictionary<string, List<double>> _visits = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private string? _current;
    private double _since;

    /// <summary>Notes that <paramref name="scene"/> is active at game time <paramref name="now"/>.</summary>
    public void Record(string? scene, double now)
    {
        if (string.Equals(scene, _current, StringComparison.Ordinal))
        {
            return;
        }

        Close(now);
        _current = scene;
        _since = now;
    }

    /// <summary>The run is over: the visit still in progress is left out, it did not end in play.</summary>
    public void Finish() => _current = null;

    /// <summary>Scene → seconds of each visit, for the scenes <paramref name="include"/> accepts.</summary>
    public JsonObject ToJson(Func<string, bool> include)
    {
        var o = new JsonObject();
        foreach (var scene in _order)
        {
            if (!include(scene))
            {
                continue;
            }

            var a = new JsonArray();
            foreach (var s in _visits[scene])
            {
                a.Add(Math.Round(s, 2));
            }

            o[scene] = a;
        }

        return o;
    }

    private void Close(double now)
    {
        if (_current == null)
        {
            return;
        }

        if (!_visits.TryGetValue(_current, out var list))
        {
            list = [];
            _visits[_current] = list;
            _order.Add(_current);
        }

        list.Add(Math.Max(0, now - _since));
    }
}
