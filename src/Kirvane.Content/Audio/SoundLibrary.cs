/*
 * Install collects a table of recipes, each holding a delegate with its id, group, voice cap and
 * volume, and nothing is synthesised while that table fills. The delegates then run in parallel
 * into an array with one slot per recipe, and a plain loop hands the finished clips to the audio
 * engine. The private methods below are those recipes: each creates its own SoundSynth, layers
 * tones and noise on it and ends with Build, so they share no state. Install also hooks button
 * clicks to the tap sound, which can play once its clip is registered.
 */
using Kirvane.Content.Themes;
using Kirvane.Engine.Audio;
using Kirvane.Game.Frame;

namespace Kirvane.Content.Audio;

/// <summary>
/// Synthesises every sound of the game at start-up from fixed seeds (no sample files) and registers them with
/// their voice caps: a crowd of the same sound thins to a few voices instead of stacking up.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// Synthesises every clip (in parallel: each recipe has its own seed, so the result does not depend on the
    /// order) and registers them on the calling thread; returns how many.
    /// </summary>
    public static int Install()
    {
        // Id and Group sit next to the delegate because effects and music go through the same
        // synthesis and registration loops; only these values tell them apart.
        var recipes = new List<(int Id, Func<SoundClip> Make, SoundGroup Group, int Cap, float Volume)>
        {
            Fx(GameSound.KatanaSwing, Swing, 3, 0.55f),
            Fx(GameSound.Cut, Cut, 4, 0.8f),
            Fx(GameSound.PlayerHit, PlayerHit, 2, 0.9f),
            Fx(GameSound.BulletFire, BulletFire, 4, 0.45f),
            Fx(GameSound.BulletCut, BulletCut, 3, 0.6f),
            Fx(GameSound.ShieldClank, () => Clank(11, 520f, 0.28f), 3, 0.6f),
            Fx(GameSound.ArmourOff, ArmourOff, 3, 0.55f),
            Fx(GameSound.BarrelBlast, Blast, 2, 1f),
            Fx(GameSound.BarrelAcid, Acid, 2, 0.7f),
            Fx(GameSound.BarrelIce, Ice, 2, 0.7f),
            Fx(GameSound.BarrelLightning, Lightning, 2, 0.7f),
            Fx(GameSound.CoinPickup, Coin, 4, 0.4f),
            Fx(GameSound.CounterTick, Tick, 2, 0.25f),
            Fx(GameSound.UiTap, TapClip, 2, 0.4f),
            Fx(GameSound.ScreenOpen, ScreenOpen, 1, 0.35f),
            Fx(GameSound.KillStreak, Streak, 1, 0.5f),
            Fx(GameSound.BossAnnounce, BossAnnounce, 1, 0.8f),
            Fx(GameSound.SlowMoIn, () => Whoosh(true), 1, 0.55f),
            Fx(GameSound.SlowMoOut, () => Whoosh(false), 1, 0.5f),
            Fx(GameSound.Footstep, Footstep, 2, 0.3f),
        };
        // Music ids are GameSound.Music plus the theme's number, so the ids after Music must stay
        // free of other sounds up to the highest theme value. A new theme gets its loop here
        // without an edit to the table above.
        foreach (var theme in Enum.GetValues<StageTheme>())
        {
            recipes.Add(((int)GameSound.Music + (int)theme, () => MusicLoop(theme), SoundGroup.Music, 1, 0.22f));
        }

        // Slot i belongs to recipe i: parallel workers never write the same element, and each clip
        // stays paired with its cap and volume whichever finishes first.
        var clips = new SoundClip[recipes.Count];
        // Parallel.For returns only when every recipe has run, so the loop below reads a full
        // array. A recipe that throws surfaces here as an AggregateException, before any clip is
        // registered.
        Parallel.For(0, recipes.Count, i => clips[i] = recipes[i].Make());
        for (var i = 0; i < recipes.Count; i++)
        {
            var r = recipes[i];
            Engine.Audio.Audio.Register(r.Id, clips[i], r.Group, r.Cap, r.Volume);
        }

        // Removing the handler before adding it keeps a single subscription when Install runs
        // again, so one click does not play two taps; the removal does nothing the first time.
        Engine.UI.Button.AnyClicked -= Tap;
        Engine.UI.Button.AnyClicked += Tap;
        return recipes.Count;
    }

    /// <summary>
    /// Casts the enum to the integer id and fixes the group to Effects. The music entries are added
    /// without this helper because they need the Music group and a computed id.
    /// </summary>
    private static (int, Func<SoundClip>, SoundGroup, int, float) Fx(GameSound id, Func<SoundClip> make, int cap, float volume) =>
        ((int)id, make, SoundGroup.Effects, cap, volume);

    /// <summary>
    /// A named method rather than a lambda, so that the unsubscribe in Install matches the handler
    /// added by an earlier call.
    /// </summary>
    private static void Tap() => Sounds.Ui(GameSound.UiTap);

    // A blade through air: band-limited noise that opens and closes, with a thin hiss on top.
    private static SoundClip Swing() => new SoundSynth(0.28f, 101)
        .Noise(0f, 0.28f, 600f, 2600f, 1f, attack: 0.06f, decay: 0.09f)
        .Noise(0.02f, 0.2f, 5000f, 3000f, 0.35f, attack: 0.05f, decay: 0.06f, highPass: true)
        .Build("katana swing", 0.7f);

    // A clean slice: a bright click, a falling ring and a breath of noise.
    private static SoundClip Cut() => new SoundSynth(0.3f, 202)
        .Noise(0f, 0.04f, 7000f, 3000f, 0.9f, attack: 0.0005f, decay: 0.012f, highPass: true)
        .Tone(0f, 0.25f, 1400f, 700f, Waveform.Triangle, 0.5f, attack: 0.001f, decay: 0.05f)
        .Tone(0f, 0.18f, 320f, 140f, Waveform.Sine, 0.7f, attack: 0.001f, decay: 0.05f)
        .Noise(0.01f, 0.2f, 2500f, 600f, 0.4f, attack: 0.004f, decay: 0.05f)
        .Build("cut", 0.8f);

    // A blow to the body: a low thump with a muffled knock.
    private static SoundClip PlayerHit() => new SoundSynth(0.35f, 303)
        .Tone(0f, 0.3f, 170f, 55f, Waveform.Sine, 1f, attack: 0.002f, decay: 0.09f)
        .Noise(0f, 0.12f, 900f, 200f, 0.7f, attack: 0.001f, decay: 0.03f)
        .Drive(1.8f)
        .Build("enemy hit on the player", 0.85f);

    /// <summary>
    /// The square tone drops from 1100 to 180 within 0.16 s under a shorter noise burst; the
    /// falling pitch sets it apart from the cut bullet, whose tones rise.
    /// </summary>
    private static SoundClip BulletFire() => new SoundSynth(0.2f, 404)
        .Tone(0f, 0.16f, 1100f, 180f, Waveform.Square, 0.35f, attack: 0.001f, decay: 0.04f)
        .Noise(0f, 0.08f, 4000f, 800f, 0.8f, attack: 0.0005f, decay: 0.02f)
        .Build("bullet fire", 0.7f);

    private static SoundClip BulletCut() => new SoundSynth(0.25f, 505)
        .Tone(0f, 0.22f, 2200f, 3100f, Waveform.Triangle, 0.6f, attack: 0.0005f, decay: 0.05f)
        .Tone(0f, 0.22f, 3300f, 4400f, Waveform.Sine, 0.3f, attack: 0.0005f, decay: 0.04f)
        .Noise(0f, 0.03f, 8000f, 4000f, 0.8f, attack: 0.0003f, decay: 0.008f, highPass: true)
        .Build("bullet cut", 0.75f);

    // Metal struck: inharmonic partials that decay at their own rates.
    private static SoundClip Clank(uint seed, float fundamental, float length)
    {
        // The clip is 0.05 s longer than its partials: the shield's length of 0.28 gives a clip of
        // 0.33 s.
        var s = new SoundSynth(length + 0.05f, seed);
        // The ratios are not whole numbers, which is what makes the sound metallic instead of a
        // musical note. With the shield's 520 they give 520, 1367.6, 2308.8 and 3146.
        float[] ratios = [1f, 2.63f, 4.44f, 6.05f];
        for (var i = 0; i < ratios.Length; i++)
        {
            // Higher partials start quieter (0.6, 0.3, 0.2, 0.15) and die sooner: at length 0.28
            // the decays run from about 0.19 down to 0.06. Each also sags by 2 % in pitch.
            s.Tone(0f, length, fundamental * ratios[i], fundamental * ratios[i] * 0.98f, Waveform.Sine, 0.6f / (i + 1), attack: 0.0005f, decay: length / (1.5f + i));
        }

        return s.Noise(0f, 0.02f, 6000f, 2000f, 0.9f, attack: 0.0003f, decay: 0.006f)
            .Drive(1.4f)
            .Build("shield clank", 0.8f);
    }

    /// <summary>
    /// The noise enters 0.03 s after the three tones, so the knock is heard before the scrape; it
    /// ends at 0.28, inside the 0.3 s clip.
    /// </summary>
    private static SoundClip ArmourOff() => new SoundSynth(0.3f, 606)
        .Tone(0f, 0.2f, 310f, 290f, Waveform.Sine, 0.5f, attack: 0.0005f, decay: 0.06f)
        .Tone(0f, 0.2f, 820f, 800f, Waveform.Sine, 0.35f, attack: 0.0005f, decay: 0.04f)
        .Tone(0f, 0.15f, 1530f, 1500f, Waveform.Sine, 0.25f, attack: 0.0005f, decay: 0.03f)
        .Noise(0.03f, 0.25f, 3000f, 1200f, 0.45f, attack: 0.002f, decay: 0.05f)
        .Build("armour piece off", 0.75f);

    private static SoundClip Blast() => new SoundSynth(1.1f, 707)
        .Noise(0f, 1.1f, 3500f, 150f, 1f, attack: 0.001f, decay: 0.28f)
        .Tone(0f, 0.8f, 90f, 32f, Waveform.Sine, 1f, attack: 0.002f, decay: 0.22f)
        .Drive(2.2f)
        .Build("barrel blast", 0.9f);

    private static SoundClip Acid()
    {
        var s = new SoundSynth(0.9f, 808)
            .Noise(0f, 0.9f, 3000f, 6000f, 0.7f, attack: 0.01f, decay: 0.3f, highPass: true);
        // Six bubbles start 0.08 s apart; the last begins at 0.4 and ends at 0.52, well inside the
        // 0.9 s of hiss.
        for (var i = 0; i < 6; i++)
        {
            // The start pitch cycles through 300, 390 and 480 while the end pitch climbs from 700
            // to 1000, so no two bubbles are alike: i = 4 glides from 390 to 940.
            s.Tone(0.08f * i, 0.12f, 300f + (90f * (i % 3)), 700f + (60f * i), Waveform.Sine, 0.4f, attack: 0.005f, decay: 0.04f);
        }

        return s.Build("acid barrel", 0.8f);
    }

    private static SoundClip Ice()
    {
        var s = new SoundSynth(0.8f, 909)
            .Noise(0f, 0.1f, 9000f, 5000f, 0.8f, attack: 0.0003f, decay: 0.02f, highPass: true);
        float[] bells = [2637f, 3136f, 3951f, 5274f];
        for (var i = 0; i < bells.Length; i++)
        {
            // The bells overlap, each entering 0.04 s after the last; the fourth rings from 0.12
            // to 0.72, so it fits the 0.8 s clip. A longer list or spacing needs a longer clip.
            s.Tone(0.04f * i, 0.6f, bells[i], bells[i], Waveform.Triangle, 0.35f, attack: 0.001f, decay: 0.15f);
        }

        return s.Build("ice barrel", 0.75f);
    }

    private static SoundClip Lightning() => new SoundSynth(0.7f, 1010)
        .Tone(0f, 0.7f, 140f, 70f, Waveform.Saw, 0.6f, attack: 0.001f, decay: 0.2f, vibratoHz: 37f, vibratoDepth: 0.4f)
        .Noise(0f, 0.7f, 6000f, 2000f, 0.9f, attack: 0.0005f, decay: 0.12f, highPass: true)
        .Drive(2.5f)
        .Build("lightning barrel", 0.8f);

    /// <summary>
    /// The second, higher note starts at 0.065, just before the first ends at 0.07, so the two join
    /// without a gap.
    /// </summary>
    private static SoundClip Coin() => new SoundSynth(0.3f, 1111)
        .Tone(0f, 0.07f, 988f, 988f, Waveform.Triangle, 0.6f, attack: 0.001f, decay: 0.2f)
        .Tone(0.065f, 0.23f, 1319f, 1319f, Waveform.Triangle, 0.7f, attack: 0.001f, decay: 0.08f)
        .Build("coin pick-up", 0.7f);

    private static SoundClip Tick() => new SoundSynth(0.04f, 1212)
        .Tone(0f, 0.04f, 1800f, 1700f, Waveform.Sine, 1f, attack: 0.0005f, decay: 0.01f)
        .Build("counter tick", 0.6f);

    private static SoundClip TapClip() => new SoundSynth(0.08f, 1313)
        .Tone(0f, 0.08f, 700f, 460f, Waveform.Sine, 1f, attack: 0.001f, decay: 0.02f)
        .Noise(0f, 0.01f, 5000f, 3000f, 0.3f, attack: 0.0003f, decay: 0.003f)
        .Build("ui tap", 0.6f);

    private static SoundClip ScreenOpen() => new SoundSynth(0.3f, 1414)
        .Tone(0f, 0.28f, 330f, 660f, Waveform.Triangle, 0.6f, attack: 0.02f, decay: 0.1f)
        .Noise(0f, 0.28f, 800f, 3000f, 0.2f, attack: 0.05f, decay: 0.08f)
        .Build("screen open", 0.55f);

    private static SoundClip Streak()
    {
        var s = new SoundSynth(0.6f, 1515);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < notes.Length; i++)
        {
            // Each note starts 0.07 s later and is shortened by the same amount, so all of them
            // end together at 0.6: the fourth starts at 0.21 and lasts 0.39.
            s.Tone(0.07f * i, 0.6f - (0.07f * i), notes[i], notes[i], Waveform.Square, 0.22f, attack: 0.002f, decay: 0.12f);
            s.Tone(0.07f * i, 0.6f - (0.07f * i), notes[i] * 2f, notes[i] * 2f, Waveform.Sine, 0.15f, attack: 0.002f, decay: 0.08f);
        }

        return s.Build("kill-streak sting", 0.7f);
    }

    /// <summary>
    /// The two saws lie about a fifth apart (55 and 82.4) and sink slowly, while the second noise
    /// burst at 0.45 repeats the first more softly, like a double drum hit.
    /// </summary>
    private static SoundClip BossAnnounce() => new SoundSynth(1.6f, 1616)
        .Tone(0f, 1.6f, 55f, 52f, Waveform.Saw, 0.5f, attack: 0.02f, decay: 0.7f)
        .Tone(0f, 1.6f, 82.4f, 78f, Waveform.Saw, 0.35f, attack: 0.03f, decay: 0.6f)
        .Noise(0f, 0.5f, 400f, 80f, 0.9f, attack: 0.001f, decay: 0.12f)
        .Noise(0.45f, 0.5f, 400f, 80f, 0.7f, attack: 0.001f, decay: 0.12f)
        .Drive(1.6f)
        .Build("boss announce", 0.85f);

    // A soft step on a hard floor: a dull knock and a scuff.
    private static SoundClip Footstep() => new SoundSynth(0.14f, 2020)
        .Tone(0f, 0.1f, 120f, 70f, Waveform.Sine, 0.8f, attack: 0.002f, decay: 0.025f)
        .Noise(0f, 0.12f, 1400f, 500f, 0.6f, attack: 0.003f, decay: 0.03f)
        .Build("footstep", 0.6f);

    /// <summary>
    /// One recipe for both directions: entering slow motion sweeps downwards with a sudden start,
    /// leaving it sweeps upwards and swells in.
    /// </summary>
    private static SoundClip Whoosh(bool into)
    {
        var (from, to) = into ? (4500f, 250f) : (250f, 4500f);
        var (low, high) = into ? (420f, 110f) : (110f, 420f);
        return new SoundSynth(0.6f, into ? 1717u : 1818u)
            .Noise(0f, 0.6f, from, to, 1f, attack: into ? 0.01f : 0.25f, decay: into ? 0.25f : 0.12f)
            .Tone(0f, 0.6f, low, high, Waveform.Sine, 0.5f, attack: into ? 0.01f : 0.2f, decay: 0.25f)
            .Build(into ? "slow-motion in" : "slow-motion out", 0.7f);
    }

    /// <summary>
    /// A quiet two-bar loop per stage look: a bass on the root and fifth, a soft pad chord and an arpeggio in the
    /// look's mode; every note ends inside the loop, so the seam does not click.
    /// </summary>
    private static SoundClip MusicLoop(StageTheme theme)
    {
        // The tuple is root pitch, minor or major third, arpeggio waveform and tempo. Themes
        // without an arm of their own, such as Castle, take the last one.
        var (root, minor, wave, bpm) = theme switch
        {
            StageTheme.Dojo => (146.83f, false, Waveform.Triangle, 84f),
            StageTheme.Rose => (130.81f, true, Waveform.Triangle, 96f),
            StageTheme.Roof => (110f, true, Waveform.Saw, 104f),
            StageTheme.Sand => (123.47f, true, Waveform.Triangle, 92f),
            StageTheme.SciFi => (98f, true, Waveform.Square, 112f),
            StageTheme.CyberCity => (103.83f, true, Waveform.Saw, 120f),
            _ => (87.31f, true, Waveform.Triangle, 88f),
        };
        // The loop is eight beats, so tempo sets its length: 84 bpm gives a beat of 0.714 s and a
        // loop of 5.71 s, 120 bpm gives 0.5 s and 4 s.
        var beat = 60f / bpm;
        var length = beat * 8f;
        var s = new SoundSynth(length, 1900u + (uint)theme);
        // Equal-tempered ratios over the root: three semitones for the minor third, four for the
        // major, seven for the fifth and ten for the seventh.
        var third = minor ? 1.1892f : 1.2599f;
        const float fifth = 1.4983f;
        const float seventh = 1.7818f;
        // One step per beat of the loop, so its length must match the eight passes and the modulo
        // below.
        float[] arp = [1f, third, fifth, 2f, fifth, third, seventh, fifth];
        for (var b = 0; b < 8; b++)
        {
            var t = b * beat;
            // Half the root is an octave down. The third beat of each bar takes the fifth instead:
            // for the Dojo root of 146.83 the bass plays 73.4 and then 110.
            var bass = b % 4 == 2 ? root * fifth / 2f : root / 2f;
            s.Tone(t, beat * 0.9f, bass, bass, Waveform.Sine, 0.7f, attack: 0.01f, decay: beat * 0.5f);
            s.Tone(t, beat * 0.45f, root * arp[b] * 2f, root * arp[b] * 2f, wave, 0.12f, attack: 0.005f, decay: beat * 0.2f);
            // The off-beat echo reads the arpeggio three steps ahead and wraps, so beat 7 plays
            // step 2. It ends at 7.95 beats, still inside the loop.
            s.Tone(t + (beat * 0.5f), beat * 0.45f, root * arp[(b + 3) % 8] * 2f, root * arp[(b + 3) % 8] * 2f, wave, 0.08f, attack: 0.005f, decay: beat * 0.2f);
        }

        for (var bar = 0; bar < 2; bar++)
        {
            var t = bar * beat * 4f;
            // The second bar lifts the pad chord by a fourth, while the bass and arpeggio stay on
            // the root.
            var chordRoot = bar == 0 ? root : root * (minor ? 1.3348f : 1.3348f);
            // Notes of 3.9 beats leave a tenth of a beat free before the next chord and before the
            // seam. The three voices have staggered attacks, so the chord swells instead of
            // striking.
            s.Tone(t, beat * 3.9f, chordRoot, chordRoot, Waveform.Sine, 0.18f, attack: 0.4f, decay: 2.5f);
            s.Tone(t, beat * 3.9f, chordRoot * third, chordRoot * third, Waveform.Sine, 0.14f, attack: 0.45f, decay: 2.5f);
            s.Tone(t, beat * 3.9f, chordRoot * fifth, chordRoot * fifth, Waveform.Sine, 0.12f, attack: 0.5f, decay: 2.5f);
        }

        // Only the three fastest looks (104 bpm and up) get a hi-hat: sixteen half-beat ticks,
        // louder on the beat than between beats.
        if (theme is StageTheme.Roof or StageTheme.SciFi or StageTheme.CyberCity)
        {
            for (var b = 0; b < 16; b++)
            {
                s.Noise(b * beat * 0.5f, 0.05f, 9000f, 6000f, b % 2 == 0 ? 0.12f : 0.06f, attack: 0.0005f, decay: 0.015f, highPass: true);
            }
        }

        return s.Build($"music {theme}", 0.6f, loop: true);
    }
}
