/*
 * Shows a count as text and pops its active icon on each ChangeCount call, even when the number is
 * the same. The pop is a coroutine that starts the icon at maxScale and shrinks it towards 1; a
 * new count stops the running pop and starts again from the top. MoneyScreen feeds its counter
 * through ShowMoney.
 */
using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Motion;

/// <summary>A number with an icon that pops every time the number changes; zero hides it or swaps in a zero icon.</summary>
public sealed class RectCounter : Behaviour
{
    public Text? countText;
    public SceneObject? bouncingObj;
    public SceneObject? zeroCountIcon;
    public bool isVisibleWhileZero;
    public bool isUseZeroIcon;
    public float maxScale = 1.35f;
    public float timeToReturnScale = 0.25f;

    // The counts a HUD shows are small, and a coin counter changes with every coin: their texts are made once.
    private static readonly string?[] Numbers = new string?[1024];

    private float _currentScale = 1f;
    private Coroutine? _routine;

    public Vector3 GetIconPos => (bouncingObj ?? GameObject).Transform.Position;

    public int Count { get; private set; }

    public void ChangeCount(int newCount)
    {
        Count = newCount;
        if (isVisibleWhileZero)
        {
            Pop();
            Write(newCount);
            if (isUseZeroIcon)
            {
                if (countText != null)
                {
                    countText.GameObject.SetActive(newCount != 0);
                }

                zeroCountIcon?.SetActive(newCount == 0);
            }

            return;
        }

        if (newCount == 0)
        {
            // The text is not rewritten on this path, so it keeps the previous digits until the
            // next count other than zero.
            bouncingObj?.SetActive(false);
            return;
        }

        // Has to come before Pop, which does nothing while the icon is inactive.
        bouncingObj?.SetActive(true);
        Pop();
        Write(newCount);
    }

    private void Write(int count)
    {
        if (countText != null)
        {
            // The unsigned casts fold two range checks into one: -1 becomes 4294967295, fails the
            // test and is formatted without touching the cache. Counts from 0 to 1023 fill their
            // slot on first use, for all counters.
            countText.Content = (uint)count < (uint)Numbers.Length
                ? Numbers[count] ??= count.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void Pop()
    {
        StopCoroutine(_routine);
        _routine = null;
        if (bouncingObj == null || !bouncingObj.ActiveInHierarchy || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        _routine = StartCoroutine(PopRoutine(bouncingObj.Transform));
    }

    private IEnumerator PopRoutine(Transform t)
    {
        _currentScale = maxScale;
        while (_currentScale > 1f)
        {
            _currentScale = Math.Clamp(_currentScale, 1f, maxScale);
            t.LocalScale = new Vector3(_currentScale, _currentScale, 1f);
            // timeToReturnScale covers a whole unit of scale: at 0.25, falling from 1.35 to 1
            // takes about 0.09 seconds. The floor keeps a zero time from dividing by zero.
            _currentScale -= Time.UnscaledDeltaTime / MathF.Max(1e-4f, timeToReturnScale);
            yield return null;
        }
    }
}
