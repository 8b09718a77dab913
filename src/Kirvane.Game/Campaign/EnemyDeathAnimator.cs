using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame;
using Kirvane.Game.Slicing;
using Kirvane.Game.Slicing.Fading;

namespace Kirvane.Game.Campaign;

/// <summary>
/// Fades dead enemies and their pieces, however they died. Each room's living enemies are registered when the room
/// is switched on: a death fades the enemy (for a cut one, its negative piece) and a cut fades the positive piece
/// too. A body that another effect has taken over in the frame of its death (acid, frost, a burn) keeps that look.
/// A room switched on gets its fade materials made ahead, enough for all its enemies at once.
/// </summary>
public sealed class EnemyDeathAnimator : Singleton<EnemyDeathAnimator>
{
    public MaterialsFadingAnimator? deathAnimator;

    private readonly List<Renderer> _renderers = new();
    private readonly HashSet<Enemy> _registered = new();
    private readonly List<Enemy> _dying = new();
    private readonly List<Renderer> _fading = new();
    private bool _fadeScheduled;

    // Made once: each room's enemies subscribe as the room switches on, and a method group is a new delegate each time.
    private Action<Enemy>? _onDeath;
    private Action<BaseSlicer, BaseSlicer>? _onPositive;
    private Action<BaseSlicer, BaseSlicer>? _onCut;

    public override void Init()
    {
        var rooms = LevelBuilder.I?.GetDataContainer?.roomsContainer;
        if (Component.Exists(rooms))
        {
            rooms!.OnRoomEnable += RegisterEnemies;
        }
    }

    /// <summary>Ties every living enemy of <paramref name="room"/> to the fade (each enemy once).</summary>
    public void RegisterEnemies(Room room)
    {
        if (!Component.Exists(room))
        {
            return;
        }

        var enemies = room.GetAliveEnemies();
        var slots = 0;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!Component.Exists(enemy) || !_registered.Add(enemy))
            {
                continue;
            }

            slots += MaterialsFadingAnimator.SlotsOf(enemy.Graphics);

            enemy.OnDeath += _onDeath ??= HandleEnemy;
            if (Component.Exists(enemy.Slicer))
            {
                enemy.Slicer!.OnAfterSlice += _onPositive ??= HandlePositivePiece;
            }
        }

        // The whole room may die in one frame (a barrel): its fades must not copy their materials then.
        deathAnimator?.Prewarm(slots);
    }

    /// <summary>Fades the enemy's renderers, from the next frame on (see the class notes).</summary>
    public void HandleEnemy(Enemy enemy)
    {
        if (!Component.Exists(enemy) || _dying.Contains(enemy))
        {
            return;
        }

        _dying.Add(enemy);
        if (!_fadeScheduled)
        {
            _fadeScheduled = true;
            FadeDying(Await.SceneToken).Forget("enemy death fade");
        }
    }

    /// <summary>Fades both pieces of every cut of <paramref name="slicer"/> (for targets without an enemy of their own).</summary>
    public void RegisterCutTarget(BaseSlicer slicer) => slicer.OnAfterSlice += _onCut ??= HandleCut;

    /// <summary>Starts the fade of these renderers.</summary>
    public void HandleRenderers(IReadOnlyList<Renderer> graphics)
    {
        if (deathAnimator == null || graphics.Count == 0)
        {
            return;
        }

        deathAnimator.Animate(graphics);
    }

    /// <summary>Starts the fade of every renderer under <paramref name="target"/>.</summary>
    public void HandleObject(SceneObject target)
    {
        if (!SceneObject.Exists(target))
        {
            return;
        }

        _renderers.Clear();
        target.GetComponentsInChildren(_renderers);
        // The fade reads the list only while it starts, so the scratch list is handed over as it is.
        HandleRenderers(_renderers);
    }

    private void HandlePositivePiece(BaseSlicer negative, BaseSlicer positive)
    {
        if (Component.Exists(positive) && positive.GetComponent<Enemy>() is { } piece)
        {
            HandleEnemy(piece);
        }
    }

    private async Task FadeDying(CancellationToken token)
    {
        try
        {
            await Await.NextFrame(token);
        }
        finally
        {
            _fadeScheduled = false;
        }

        var storage = Slicing.Fading.MaterialAnimationsStorage.I;
        for (var i = 0; i < _dying.Count; i++)
        {
            var enemy = _dying[i];
            if (!Component.Exists(enemy))
            {
                continue;
            }

            _fading.Clear();
            var graphics = enemy.Graphics;
            for (var g = 0; g < graphics.Count; g++)
            {
                var r = graphics[g];
                if (Component.Exists(r) && !storage.TryGetActiveTween(r, out _))
                {
                    _fading.Add(r);
                }
            }

            if (_fading.Count > 0 && deathAnimator != null)
            {
                _ = deathAnimator.Animate(_fading).OnComplete(FadedRemoval.For(enemy.GameObject));
            }
        }

        _dying.Clear();
    }

    private void HandleCut(BaseSlicer negative, BaseSlicer positive)
    {
        HandleObject(negative.GameObject);
        HandleObject(positive.GameObject);
    }

    /// <summary>
    /// The end of one body's fade, kept for the next body once it has run. A fade killed before its end never runs
    /// it; that one is simply left to the collector.
    /// </summary>
    private sealed class FadedRemoval
    {
        private static readonly Stack<FadedRemoval> Spare = new();

        private readonly Action _run;
        private SceneObject? _piece;

        private FadedRemoval() => _run = Run;

        public static Action For(SceneObject piece)
        {
            var removal = Spare.Count > 0 ? Spare.Pop() : new FadedRemoval();
            removal._piece = piece;
            return removal._run;
        }

        private void Run()
        {
            var piece = _piece;
            _piece = null;
            Spare.Push(this);
            if (piece != null)
            {
                RemoveFaded(piece);
            }
        }
    }

    /// <summary>
    /// A dead body faded out to nothing goes away: it would otherwise stay as an invisible body in the room, and its
    /// cut meshes go back to the slicer's pool for the next cuts.
    /// </summary>
    private static void RemoveFaded(SceneObject piece)
    {
        if (SceneObject.Exists(piece))
        {
            SceneObject.Destroy(piece);
        }
    }
}
