/*
 * Moves a column of cards downwards to imitate a slot reel and stops it on a chosen ability. Init
 * records the card rects and stacks them, and Play starts a spin and registers for ticks. Each
 * Tick then runs one of two phases: RollingStep drops the cards and wraps them to the top until
 * the chosen one has passed its rest position, and StoppingStep lifts them back to rest.
 * OnAnimationEnd is raised between the two phases, not after the second. Once neither phase is on,
 * the reel removes itself from the tick list.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;
using Kirvane.Game.Abilities;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Ui.AbilityChoosing;

/// <summary>
/// The reel of a slot machine: two cards fall through the window, wrapping with random abilities until the
/// spin has lasted its time; then the card that wraps shows the offered ability, overshoots a little and springs
/// back to rest.
/// </summary>
public sealed class SlotMachineAnimator : Behaviour, ITickable
{
    public List<AbilityCard> cards = new();

    /// <summary>Range of the spin speed, UI units per second.</summary>
    public Vector2 speed = new(2600f, 3200f);

    public float rollingTime = 1.2f;
    public float stopOffset = 60f;
    public float stopSpeed = 100f;
    public float stopAcceleration = 2400f;

    private readonly List<RectTransform> _rectTransforms = new();
    private float _height;
    private float _runTime;
    private float _currentSpeed;
    private bool _isStopping;
    private int _stopIndex;
    private Ability? _correctAbility;
    private bool _rolling;
    private bool _stoppingStep;

    public event Action OnAnimationEnd = static () => { };

    /// <summary>True while the reel moves (spinning or springing back).</summary>
    public bool IsMoving => _rolling || _stoppingStep;

    public IReadOnlyList<RectTransform> Rects => _rectTransforms;

    public float CardHeight => _height;

    public void Init()
    {
        _rectTransforms.Clear();
        for (var i = 0; i < cards.Count; i++)
        {
            _rectTransforms.Add(cards[i].GetComponent<RectTransform>()!);
        }

        // The first card's height is the spacing for the whole reel, so the cards are expected to
        // be equally tall. Card 0 rests in the window at y 0 and the others stack above it: with a
        // height of 300, two cards sit at 0 and 300.
        _height = _rectTransforms.Count > 0 ? _rectTransforms[0].SizeDelta.Y : 0f;
        for (var i = 0; i < _rectTransforms.Count; i++)
        {
            _rectTransforms[i].AnchoredPosition = new Vector2(0f, _height * i);
            cards[i].SetView(RandomSettings());
        }
    }

    public void Play(Ability? correctAbility)
    {
        _correctAbility = correctAbility;
        _runTime = Time.UnscaledTime;
        _rolling = true;
        _stoppingStep = false;
        _isStopping = false;
        _currentSpeed = Rng.Range(speed.X, speed.Y);
        for (var i = 0; i < cards.Count; i++)
        {
            cards[i].HideInfo();
            // HideInvisibleCards may have switched cards off after the last spin, and the spin
            // needs them all.
            cards[i].GameObject.SetActive(true);
        }

        Singleton<StarterBehaviour>.I?.AddTickable(this);
    }

    public void Tick(float deltaTime)
    {
        if (_rolling)
        {
            RollingStep(deltaTime);
        }
        else if (_stoppingStep)
        {
            StoppingStep(deltaTime);
        }
        else
        {
            Leave();
        }
    }

    /// <summary>The first card shows <paramref name="ability"/> at rest.</summary>
    public void SetVisibleCardAbility(Ability? ability)
    {
        // Relies on card 0 being the one at y 0, which is how Init leaves the reel.
        if (cards.Count > 0)
        {
            cards[0].SetView(ability?.GetCardSettings());
            cards[0].ShowInfo();
        }
    }

    /// <summary>Switches off every card resting half a card or more above the window.</summary>
    public void HideInvisibleCards()
    {
        for (var i = 0; i < _rectTransforms.Count; i++)
        {
            if (_rectTransforms[i].AnchoredPosition.Y >= _height * 0.5f)
            {
                cards[i].GameObject.SetActive(false);
            }
        }
    }

    protected override void OnDisable() => Leave();

    private void RollingStep(float dt)
    {
        // Waits until the chosen card has dropped past the window's rest position by stopOffset,
        // then pins it there, so the overshoot is the same whatever the frame time.
        if (_isStopping && Y(_stopIndex) < -stopOffset)
        {
            SetY(_stopIndex, -stopOffset);
            // With two cards this gives the other one; with a single card it gives the same index
            // and the move is skipped. The other card has fallen below the window by now, so it
            // goes one height above the chosen one: at height 300 and offset 60 they stand at -60
            // and 240.
            var other = (_stopIndex + 1) % Math.Max(1, cards.Count);
            if (other != _stopIndex)
            {
                SetY(other, _height - stopOffset);
                cards[other].SetView(RandomSettings());
            }

            _rolling = false;
            _stoppingStep = true;
            _currentSpeed = stopSpeed;
            cards[_stopIndex].ShowInfo();
            // Raised after the phase flags are set, so a handler may call Play and nothing here
            // overwrites the new spin.
            OnAnimationEnd();
            return;
        }

        for (var i = 0; i < _rectTransforms.Count; i++)
        {
            var y = Y(i) - _currentSpeed * dt;
            // Wrapping adds the full stack height, which keeps the spacing: with two cards of 300,
            // a card at -310 moves to 290 while the other is at -10. The elapsed time is checked
            // only here, so a spin runs past rollingTime until the next wrap. Once a card is
            // chosen wrapping ends, so its ability can't be replaced.
            if (!_isStopping && y < -_height)
            {
                y += _height * _rectTransforms.Count;
                if (Time.UnscaledTime - _runTime > rollingTime)
                {
                    cards[i].SetView(_correctAbility?.GetCardSettings());
                    _isStopping = true;
                    _stopIndex = i;
                }
                else
                {
                    cards[i].SetView(RandomSettings());
                }
            }

            SetY(i, y);
        }
    }

    private void StoppingStep(float dt)
    {
        _currentSpeed += stopAcceleration * dt;
        var move = _currentSpeed * dt;
        var done = false;
        // The last step is cut to the exact distance left, so the chosen card lands on 0. The same
        // move goes to each card, which leaves the other one exactly one height above.
        if (Y(_stopIndex) + move > 0f)
        {
            move = -Y(_stopIndex);
            done = true;
        }

        for (var i = 0; i < _rectTransforms.Count; i++)
        {
            SetY(i, Y(i) + move);
        }

        if (done)
        {
            _stoppingStep = false;
            Leave();
        }
    }

    private void Leave()
    {
        if (Singleton<StarterBehaviour>.IsExist)
        {
            Singleton<StarterBehaviour>.I!.RemoveTickable(this);
        }
    }

    private float Y(int i) => _rectTransforms[i].AnchoredPosition.Y;

    private void SetY(int i, float y) => _rectTransforms[i].AnchoredPosition = new Vector2(0f, y);

    private static AbilityCardSettings? RandomSettings() => AbilitiesDistributor.I?.GetRandomAbility()?.GetCardSettings();
}
