/*
 * Checks sound mixing by rendering blocks into a float array and measuring the samples: peak,
 * loudness, left against right, and energy. The mixer tests start from FightMixer, which registers
 * four synthesised clips, then call Play and then Render. Time passes for the mixer by the frames
 * it renders, so a test reaches 1.25 s by asking for 75 blocks. Samples are interleaved, left at
 * even indexes and right at odd ones. The last two tests leave the mixer aside and check that a
 * SoundSynth recipe is repeatable and that WavWriter's header agrees with its data.
 */
using System.Numerics;
using Kirvane.Engine.Audio;
using Xunit;

namespace Kirvane.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private const int Blast = 1;
    private const int Slash = 2;
    private const int Shot = 3;
    private const int Tone = 4;
    /// <summary>
    /// Counted per channel, so a stereo buffer needs Block * 2 floats; 60 blocks of 735 make 44100,
    /// one second.
    /// </summary>
    private const int Block = 735; // one frame at 60 fps

    /// <summary>
    /// Builds a fresh mixer per call, so no voice or setting carries over between tests. The number
    /// after the sound group caps how many voices of that kind sound at once: 2 for Blast, 4 for
    /// Slash and Shot.
    /// </summary>
    private static AudioMixer FightMixer()
    {
        var m = new AudioMixer();
        m.Register(new SoundKind(Blast, new SoundSynth(0.8f, 1).Noise(0f, 0.8f, 3000f, 200f, 1f, decay: 0.3f).Tone(0f, 0.6f, 90f, 35f, Waveform.Sine, 1f, decay: 0.2f).Build("blast", 0.95f), SoundGroup.Effects, 2, 1f));
        m.Register(new SoundKind(Slash, new SoundSynth(0.3f, 2).Noise(0f, 0.3f, 800f, 3000f, 1f, attack: 0.05f, decay: 0.1f).Build("slash", 0.95f), SoundGroup.Effects, 4, 1f));
        m.Register(new SoundKind(Shot, new SoundSynth(0.2f, 3).Tone(0f, 0.2f, 1000f, 200f, Waveform.Square, 1f, decay: 0.05f).Build("shot", 0.95f), SoundGroup.Effects, 4, 1f));
        // Exactly 1 s long at a steady 440 Hz without decay, so playing time can be judged from
        // the block count and levels compared between blocks. The cap of 8 leaves room for two at
        // once.
        m.Register(new SoundKind(Tone, new SoundSynth(1f, 4).Tone(0f, 1f, 440f, 440f, Waveform.Sine, 1f, attack: 0.001f, decay: 0f).Build("tone", 0.9f), SoundGroup.Effects, 8, 1f));
        return m;
    }

    [Fact]
    public void OneSecondOfABusyFightIsAudibleNeverClipsAndKeepsToTheVoiceCaps()
    {
        var m = FightMixer();
        var buffer = new float[Block * 2];
        double sumSquares = 0;
        var peak = 0f;
        var mostVoices = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            if (frame == 5)
            {
                // Sixty barrels go off in the same frame, right at the listener.
                for (var i = 0; i < 60; i++)
                {
                    m.Play(Blast, 1f, 1f, new Vector3(0.5f * (i % 5), 0f, 1f), true, true);
                }
            }

            // Three slashes and three shots per frame ask for more than the cap of 4 from the
            // second frame on, because clips of 0.2 s and 0.3 s outlast a frame of 1/60 s.
            for (var i = 0; i < 6; i++)
            {
                m.Play(i % 2 == 0 ? Slash : Shot, 1f + (0.1f * i), 1f, new Vector3(i - 3f, 0f, 2f), true, true);
            }

            m.Render(buffer, Block);
            mostVoices = Math.Max(mostVoices, m.ActiveVoices);
            Assert.True(m.Kind(Blast)!.Sounding <= 2);
            Assert.True(m.Kind(Slash)!.Sounding <= 4);
            foreach (var s in buffer)
            {
                Assert.True(float.IsFinite(s));
                peak = MathF.Max(peak, MathF.Abs(s));
                sumSquares += s * s;
            }
        }

        // The mean is over 60 * 735 * 2 = 88200 samples. The lower bound on rms is needed beside
        // the peak check, since silence would also stay under the ceiling.
        var rms = Math.Sqrt(sumSquares / (60 * Block * 2));
        Assert.True(rms > 0.05, $"rms {rms}");
        Assert.True(peak <= AudioMixer.Ceiling + 1e-4f, $"peak {peak}");
        Assert.True(mostVoices <= AudioMixer.MaxVoices);
    }

    /// <summary>
    /// After 75 blocks the scaled voice has used 1.25 * 0.5 = 0.625 s of its 1 s clip, while the
    /// unscaled one has run out. After 60 more it has used 1.125 s and must have ended too.
    /// </summary>
    [Fact]
    public void SlowMotionStretchesGameSoundsButNotTheInterface()
    {
        var m = FightMixer();
        var buffer = new float[Block * 2];
        var game = m.Play(Tone, 1f, 1f, Vector3.Zero, false, scaled: true);
        var ui = m.Play(Tone, 1f, 1f, Vector3.Zero, false, scaled: false);
        m.TimeScale = 0.5f;
        for (var i = 0; i < 75; i++)
        {
            m.Render(buffer, Block); // 1.25 s
        }

        Assert.True(m.IsPlaying(game, Tone));
        Assert.False(m.IsPlaying(ui, Tone));
        for (var i = 0; i < 60; i++)
        {
            m.Render(buffer, Block); // 2.25 s: half speed needs 2 s for the 1 s clip
        }

        Assert.False(m.IsPlaying(game, Tone));
    }

    [Theory]
    [InlineData(3f, 0f, true)]   // to the right: the right side is louder
    [InlineData(-3f, 0f, false)] // to the left
    public void PositionedSoundsPanFromTheListener(float x, float z, bool rightLouder)
    {
        var m = FightMixer();
        m.ListenerPosition = Vector3.Zero;
        m.ListenerRight = Vector3.UnitX;
        m.Play(Tone, 1f, 0.3f, new Vector3(x, 0f, z), true, true);
        var buffer = new float[Block * 2];
        m.Render(buffer, Block);
        // Absolute values are summed because a sine swings around zero and its plain sum would
        // nearly cancel.
        double left = 0, right = 0;
        for (var i = 0; i < buffer.Length; i += 2)
        {
            left += Math.Abs(buffer[i]);
            right += Math.Abs(buffer[i + 1]);
        }

        Assert.Equal(rightLouder, right > left);
    }

    [Fact]
    public void FarSoundsAreQuieterAndPausedEffectsHoldWhileMusicPlays()
    {
        var m = FightMixer();
        m.Register(new SoundKind(9, new SoundSynth(1f, 9).Tone(0f, 1f, 220f, 220f, Waveform.Sine, 1f, decay: 0f).Build("bed", 0.5f, loop: true), SoundGroup.Music, 1, 1f));
        var buffer = new float[Block * 2];
        m.Play(Tone, 1f, 0.3f, new Vector3(0f, 0f, 1f), true, true);
        m.Render(buffer, Block);
        var near = Energy(buffer);
        // Without this stop the near tone would go on into the next block and be counted as energy
        // of the far one.
        m.StopAll();
        m.Play(Tone, 1f, 0.3f, new Vector3(0f, 0f, 40f), true, true);
        m.Render(buffer, Block);
        Assert.True(Energy(buffer) < near * 0.3);

        m.StopAll();
        var effect = m.Play(Tone, 1f, 1f, Vector3.Zero, false, true);
        m.Play(9, 1f, 1f, Vector3.Zero, false, false);
        m.EffectsPaused = true;
        for (var i = 0; i < 90; i++)
        {
            m.Render(buffer, Block); // 1.5 s: longer than the effect
        }

        Assert.True(m.IsPlaying(effect, Tone));
        // The music clip lasts 1 s, so sound in the last block, 1.5 s in, also depends on its
        // looping.
        Assert.True(Energy(buffer) > 0);
    }

    [Fact]
    public void TheSameRecipeGivesTheSameClip()
    {
        // Two separate synths get the same arguments, so the noise must come from a repeatable
        // source; the arrays are compared element by element.
        static float[] Make() => new SoundSynth(0.2f, 77).Noise(0f, 0.2f, 500f, 4000f, 1f).Tone(0f, 0.2f, 300f, 600f, Waveform.Saw, 0.5f).Build("x").Samples;
        Assert.Equal(Make(), Make());
    }

    [Fact]
    public void TheWavFileHasAHeaderThatMatchesItsSamples()
    {
        var path = Path.Combine(Path.GetTempPath(), "kirvane-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            using (var w = new WavWriter(path))
            {
                w.Write(new float[] { 0f, 0.5f, -0.5f, 2f, -2f, float.NaN });
            }

            // Read only after the writer is disposed. Six samples of two bytes make the 12 data
            // bytes after a 44-byte header, which holds the sample rate at offset 24 and the data
            // size at 40. NaN still has to take its two bytes.
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(44 + 12, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(12, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(AudioMixer.SampleRate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(32767, BitConverter.ToInt16(bytes, 44 + 6));  // clamped, not wrapped
            Assert.Equal(-32767, BitConverter.ToInt16(bytes, 44 + 8));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Sums squares without dividing by the length, so results compare only between buffers of
    /// equal size; silence gives 0.
    /// </summary>
    private static double Energy(float[] b)
    {
        double e = 0;
        foreach (var s in b)
        {
            e += s * s;
        }

        return e;
    }
}
