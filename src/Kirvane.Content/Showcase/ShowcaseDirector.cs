/*
 * Moves the showcase each frame from one running clock, _t, plus the joystick direction. The
 * public fields are filled from outside, and Update skips the block of any target that is missing,
 * so a partly wired scene still runs. Start connects the two buttons, whose handlers change only
 * small state (_flash, _coins, _fadeOn) and emit blood; Update then turns that state into what is
 * seen.
 */
using System.Globalization;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Input;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;
using Image = Kirvane.Engine.UI.Image;

namespace Kirvane.Content.Showcase;

/// <summary>Animates the render showcase: the figure's pose, the swinging katana, the fading glass, bars and bursts.</summary>
public sealed class ShowcaseDirector : Behaviour
{
    public Transform? Figure;
    public Transform[] Bones = [];
    public Transform? Blade;
    public Transform? PreviewKatana;
    public Material? Glass;
    public ParticleSystem? Blood;
    public LightningBolt? Bolt;
    public Image? Bar;
    public Image? Radial;
    public Text? CoinText;
    public CanvasGroup? PanelGroup;
    public ScrollRect? Scroll;
    public Button? BurstButton;
    public Button? FadeButton;
    public Joystick? Stick;

    private float _t;
    private int _coins = 1250;
    private bool _fadeOn = true;
    /// <summary>
    /// Seconds of extra glow left on the bolt: set to 0.6 by a burst and counted down to 0 in
    /// Update, but only while a Bolt is assigned.
    /// </summary>
    private float _flash;

    protected override void Start()
    {
        if (BurstButton != null)
        {
            BurstButton.OnClick += OnBurst;
        }

        if (FadeButton != null)
        {
            FadeButton.OnClick += OnFade;
        }
    }

    /// <summary>
    /// Shared by the burst button and the space key, so both give the same blood, flash and coins.
    /// </summary>
    private void OnBurst()
    {
        Blood?.Emit(40);
        _flash = 0.6f;
        _coins += 25;
    }

    private void OnFade() => _fadeOn = !_fadeOn;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _t += dt;

        if (Figure != null)
        {
            // Walk with the joystick (or W A S D).
            var dir = Stick?.Direction ?? Vector2.Zero;
            var move = new Vector3(dir.X, 0, dir.Y) * (2.2f * dt);
            var p = Figure.Position + move;
            // Keeps the figure on the visible part of the floor. Clamping happens before the
            // write, so the transform never holds a position outside the limits.
            p.X = Math.Clamp(p.X, -2.5f, 2.5f);
            p.Z = Math.Clamp(p.Z, -0.5f, 4f);
            Figure.Position = p;
            // The squared length of 0.01 means a stick tilt of 0.1. Below it there is no
            // dependable direction to look along, so the figure instead sways between 155 and 205
            // degrees.
            if (dir.LengthSquared() > 0.01f)
            {
                Figure.Rotation = MathEx.LookRotation(new Vector3(dir.X, 0, dir.Y));
            }
            else
            {
                Figure.Rotation = MathEx.AngleAxis(180f + MathF.Sin(_t * 0.6f) * 25f, MathEx.Up);
            }
        }

        // Indices follow ShowcaseModels.Figure: 1 spine, 2 head, 3 and 4 arms, 5 and 6 legs; the
        // hips at 0 are not posed. Arm and leg on one side get opposite signs, which gives a
        // walking gait.
        if (Bones.Length >= 7)
        {
            var swing = MathF.Sin(_t * 4f);
            Bones[1].LocalRotation = MathEx.FromEuler(0, swing * 12f, 0);
            Bones[2].LocalRotation = MathEx.FromEuler(MathF.Sin(_t * 2f) * 8f, -swing * 10f, 0);
            Bones[3].LocalRotation = MathEx.FromEuler(swing * 50f, 0, -12f);
            Bones[4].LocalRotation = MathEx.FromEuler(-swing * 50f, 0, 12f);
            Bones[5].LocalRotation = MathEx.FromEuler(-swing * 30f, 0, 0);
            Bones[6].LocalRotation = MathEx.FromEuler(swing * 30f, 0, 0);
        }

        if (Blade != null)
        {
            // An anticipating, accelerating sweep with follow-through, then a pause.
            var cycle = _t % 1.6f;
            // The sweep takes the first 0.45 s of each 1.6 s cycle and the clamp then holds the
            // end pose. Halfway, at 0.225 s, k and eased are both 0.5 and the yaw is 0, between
            // -80 and 80.
            var k = Math.Clamp(cycle / 0.45f, 0f, 1f);
            var eased = k * k * (3f - 2f * k);
            var yaw = -80f + 160f * eased;
            Blade.LocalRotation = MathEx.FromEuler(20f, yaw, -35f + 70f * eased);
        }

        if (PreviewKatana != null)
        {
            PreviewKatana.LocalRotation = MathEx.FromEuler(15f, _t * 60f, -30f);
        }

        if (Glass != null)
        {
            // Swings between 0 and 1, so the fade written below peaks at 0.9; with fading off it
            // is a constant 0.
            var f = _fadeOn ? 0.5f + 0.5f * MathF.Sin(_t * 1.5f) : 0f;
            Glass.SetFloat(Material.FadeProperty, f * 0.9f);
        }

        if (Bar != null)
        {
            Bar.FillAmount = 0.55f + 0.35f * MathF.Sin(_t * 0.8f);
        }

        if (Radial != null)
        {
            // Evaluates left to right, so the ring fills from 0 to 1 in about 2.9 s and starts
            // over.
            Radial.FillAmount = _t * 0.35f % 1f;
        }

        if (CoinText != null)
        {
            CoinText.Content = CoinString(_coins);
        }

        if (Bolt != null)
        {
            _flash = MathF.Max(0f, _flash - dt);
            // Right after a burst the width is near 0.05 + 0.6 * 0.12 = 0.122, and it shrinks back
            // to 0.05.
            Bolt.Width = 0.05f + _flash * 0.12f;
        }

        // Checked after the coin text and the bolt were updated, so a burst from the key shows in
        // those two on the next frame.
        if (InputState.GetKeyDown(Key.Space))
        {
            OnBurst();
        }
    }

    /// <summary>
    /// Coins start at 1250 and only grow, so -1 never matches and the first call is sure to build
    /// the string.
    /// </summary>
    private int _shownCoins = -1;
    private string _coinString = string.Empty;

    private string CoinString(int coins)
    {
        // Only builds a new string when the number changes.
        if (coins != _shownCoins)
        {
            _shownCoins = coins;
            _coinString = coins.ToString(CultureInfo.InvariantCulture);
        }

        return _coinString;
    }
}
