using Kirvane.Engine.Core;
using Kirvane.Engine.Splines;
using Kirvane.Game.Frame;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Campaign;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// How far along the level the player is: 0 where the player starts, 1 at the last room's exit, measured by
/// projecting the player onto the camera path. The bar fill only ever grows.
/// </summary>
public sealed class LevelProgressChecker : Behaviour, ITickable
{
    private CustomFillRect? _progressBar;

    private SceneObject? _player;
    private SplinePath? _path;
    private double _currentProgress;
    private double _startPathPercent;
    private double _pathLength;
    private bool _isActive;

    public double CurrentProgress
    {
        get
        {
            if (_path == null || _player == null || _player.IsDestroyed || Math.Abs(_pathLength) < 1e-9)
            {
                return 0d;
            }

            return (_path.Project(_player.Transform.Position).Fraction - _startPathPercent) / _pathLength;
        }
    }

    public double FilledProgress => _currentProgress;

    /// <summary>Whether the checker is on the tick list and filling the bar.</summary>
    public bool IsActive => _isActive;

    public void Init(LevelCoreDataContainer coreData)
    {
        _progressBar = ScreenManager.I?.FindScreen<GameScreen>()?.ProgressBar;
        _player = Player.I?.GameObject;
        _path = coreData.cameraSpline;
        _currentProgress = 0d;
        if (_path == null || _player == null)
        {
            return;
        }

        _startPathPercent = _path.Project(_player.Transform.Position).Fraction;
        var last = coreData.roomsContainer?.LastRoom;
        var end = Component.Exists(last) ? _path.Project(last!.GetDoorPosition()).Fraction : 1f;
        _pathLength = end - _startPathPercent;

        // The bar follows the player from the level's first frame; the game screen shows it with the rest of the HUD.
        Activate();
    }

    public void Tick(float deltaTime)
    {
        var p = CurrentProgress;
        if (p <= _currentProgress)
        {
            return;
        }

        _currentProgress = p;
        if (Component.Exists(_progressBar))
        {
            _progressBar!.Fill((float)Math.Clamp(p, 0d, 1d));
        }
    }

    /// <summary>Shows the game screen's progress bar, empty, and starts filling it every frame. Repeated calls do nothing.</summary>
    public void Activate()
    {
        if (_isActive)
        {
            return;
        }

        var starter = Singleton<StarterBehaviour>.I;
        if (starter == null)
        {
            return;
        }

        _isActive = true;
        ScreenManager.I?.FindScreen<GameScreen>()?.ActivateProgressBar();
        starter.AddTickable(this);
    }

    /// <summary>Stops filling; the bar keeps what it shows.</summary>
    public void Deactivate()
    {
        if (!_isActive)
        {
            return;
        }

        _isActive = false;
        Singleton<StarterBehaviour>.I?.RemoveTickable(this);
    }

    protected override void OnDestroy()
    {
        Deactivate();
        base.OnDestroy();
    }
}
