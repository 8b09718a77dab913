using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.Services;

/// <summary>
/// The local ad service: serves the game's own house advertisements. Loads take the configured delay and
/// succeed, find no fill or fail at the configured rates; a shown ad stays up for the configured duration
/// (the window draws it through <see cref="Current"/> and may close or click it early), then completes.
/// Every event is queued and raised in the frame's async phase on the main thread.
/// </summary>
public sealed class HouseAdService : IAdService, IEngineSystem
{
    /// <summary>Error code of a failure without a more precise cause.</summary>
    public const int ErrorUnspecified = -1;
    /// <summary>Error code of a load that timed out.</summary>
    public const int ErrorTimedOut = -102;
    /// <summary>Error code of a load that found no ad to offer.</summary>
    public const int ErrorNoFill = -5001;

    private readonly AdServiceSettings _settings;
    private readonly RandomSource _random;
    private readonly Dictionary<string, float> _loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly Queue<Action> _events = new();
    private readonly List<string> _finished = new();
    private readonly List<string> _loadingKeys = new();
    private float _initRemaining = -1f;

    /// <summary>A service behaving as <paramref name="settings"/> say (defaults when null).</summary>
    public HouseAdService(AdServiceSettings? settings = null)
    {
        _settings = settings ?? new AdServiceSettings();
        _random = new RandomSource(_settings.Seed);
    }

    /// <summary>The live settings; changes apply to later loads and shows.</summary>
    public AdServiceSettings Settings => _settings;

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>The ad on screen now, or null.</summary>
    public HouseAd? Current { get; private set; }

    /// <inheritdoc/>
    public event Action? Initialized;

    /// <inheritdoc/>
    public event Action<string>? Clicked;

    /// <inheritdoc/>
    public event Action<string>? Displayed;

    /// <inheritdoc/>
    public event Action<string, int>? DisplayFailed;

    /// <inheritdoc/>
    public event Action<string>? Hidden;

    /// <inheritdoc/>
    public event Action<string>? Loaded;

    /// <inheritdoc/>
    public event Action<string, int>? LoadFailed;

    /// <inheritdoc/>
    public event Action<string, string, int>? RewardReceived;

    /// <inheritdoc/>
    public void Initialize(string sdkKey)
    {
        if (IsInitialized || _initRemaining >= 0f)
        {
            return;
        }

        // The key only identifies the app to a real network; the house service has nothing to check it against.
        _initRemaining = MathF.Max(0f, _settings.InitDelaySeconds);
    }

    /// <inheritdoc/>
    public void Load(AdFormat format, string unitId)
    {
        if (string.IsNullOrEmpty(unitId) || _ready.Contains(unitId) || _loading.ContainsKey(unitId))
        {
            return;
        }

        _loading[unitId] = MathF.Max(0f, _settings.LoadDelaySeconds);
    }

    /// <inheritdoc/>
    public bool IsReady(AdFormat format, string unitId) => IsInitialized && Current == null && _ready.Contains(unitId);

    /// <inheritdoc/>
    public void Show(AdFormat format, string unitId)
    {
        if (!IsReady(format, unitId))
        {
            _events.Enqueue(() => DisplayFailed?.Invoke(unitId, ErrorUnspecified));
            return;
        }

        _ready.Remove(unitId);
        if (_random.Value < _settings.DisplayFailureRate)
        {
            _events.Enqueue(() => DisplayFailed?.Invoke(unitId, ErrorUnspecified));
            return;
        }

        Current = new HouseAd(format, unitId, MathF.Max(0f, _settings.AdDurationSeconds));
        _events.Enqueue(() => Displayed?.Invoke(unitId));
    }

    /// <summary>The player pressed the ad (the window's overlay calls this).</summary>
    public void Click()
    {
        if (Current is { } ad && !ad.WasClicked)
        {
            ad.WasClicked = true;
            _events.Enqueue(() => Clicked?.Invoke(ad.UnitId));
        }
    }

    /// <summary>The player closed the ad before it completed: a rewarded ad then grants nothing.</summary>
    public void Close()
    {
        if (Current is { } ad)
        {
            Current = null;
            _events.Enqueue(() => Hidden?.Invoke(ad.UnitId));
        }
    }

    /// <inheritdoc/>
    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Async)
        {
            return;
        }

        Advance(Time.UnscaledDeltaTime);
    }

    /// <summary>Moves the service on by <paramref name="dt"/> unscaled seconds and raises due events.</summary>
    public void Advance(float dt)
    {
        // Loads count from the frame after initialisation, as requests made before it are only queued.
        var wasInitialized = IsInitialized;
        if (_initRemaining >= 0f)
        {
            _initRemaining -= dt;
            if (_initRemaining <= 0f)
            {
                _initRemaining = -1f;
                IsInitialized = true;
                _events.Enqueue(() => Initialized?.Invoke());
            }
        }

        if (wasInitialized && _loading.Count > 0)
        {
            // The keys are copied to a kept list because the loop writes the dictionary (no array per frame).
            _finished.Clear();
            _loadingKeys.Clear();
            foreach (var kv in _loading)
            {
                _loadingKeys.Add(kv.Key);
            }

            foreach (var key in _loadingKeys)
            {
                var left = _loading[key] - dt;
                _loading[key] = left;
                if (left <= 0f)
                {
                    _finished.Add(key);
                }
            }

            foreach (var id in _finished)
            {
                _loading.Remove(id);
                FinishLoad(id);
            }
        }

        if (Current != null)
        {
            Current.Remaining -= dt;
            var closeAt = _settings.CloseEarlyAfterSeconds;
            if (closeAt >= 0f && Current.Remaining > 0f && Current.Elapsed >= closeAt)
            {
                Close();
            }
            else if (Current.Remaining <= 0f)
            {
                Complete(Current);
            }
        }

        // Handlers may queue more (a hidden ad starts the next load); those run in a later frame.
        var n = _events.Count;
        for (var i = 0; i < n; i++)
        {
            var e = _events.Dequeue();
            try
            {
                e();
            }
            catch (Exception ex)
            {
                Diagnostics.Log.Exception(ex, "ad service event");
            }
        }
    }

    // Kept out of Advance: a lambda capturing a local there would allocate its closure on every frame.
    private void FinishLoad(string id)
    {
        if (_random.Value < _settings.FailureRate)
        {
            _events.Enqueue(() => LoadFailed?.Invoke(id, ErrorTimedOut));
        }
        else if (_random.Value > _settings.FillRate)
        {
            _events.Enqueue(() => LoadFailed?.Invoke(id, ErrorNoFill));
        }
        else
        {
            _ready.Add(id);
            _events.Enqueue(() => Loaded?.Invoke(id));
        }
    }

    private void Complete(HouseAd ad)
    {
        Current = null;
        if (ad.Format == AdFormat.Rewarded)
        {
            _events.Enqueue(() => RewardReceived?.Invoke(ad.UnitId, _settings.RewardLabel, _settings.RewardAmount));
        }

        _events.Enqueue(() => Hidden?.Invoke(ad.UnitId));
    }
}
