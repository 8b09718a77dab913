/*
 * Registers two sound cases with BenchRunner. The library case has no state of its own and calls
 * SoundLibrary.Install once per sample. The mixing case builds a mixer and an output buffer once
 * in its set-up, then renders the same mixer into the same buffer for each warm-up and sample run.
 */
using System.Numerics;
using Kirvane.Content.Audio;
using Kirvane.Engine.Audio;

namespace Kirvane.Bench;

/// <summary>Sound cases: synthesising the whole library at start-up, and one frame's mix with every voice busy.</summary>
public static class AudioBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "audio.synthesise_library",
            BudgetUs = 150_000,
            Samples = 5,
            Warmup = 1,
            Setup = static () => 0,
            Body = static _ => SoundLibrary.Install(),
        });

        BenchRunner.Add(new BenchCase
        {
            Name = "audio.mix_frame_32_voices",
            BudgetUs = 300,
            Samples = 2000,
            Warmup = 200,
            Setup = () =>
            {
                var m = new AudioMixer();
                // The clip is built to loop because the voices started once in the set-up must
                // last through 2,200 renders.
                var clip = new SoundSynth(2f, 5).Noise(0f, 2f, 500f, 3000f, 1f, decay: 1f).Build("bench", 0.8f, loop: true);
                for (var i = 0; i < 8; i++)
                {
                    m.Register(new SoundKind(i, clip, SoundGroup.Effects, 4, 0.5f));
                }

                // The remainder spreads the plays evenly over the eight kinds: with 32 voices each
                // kind is played four times, matching the 4 given to its SoundKind.
                for (var i = 0; i < AudioMixer.MaxVoices; i++)
                {
                    m.Play(i % 8, 0.8f + (0.02f * i), 1f, new Vector3(i - 16f, 0f, 3f), true, true);
                }

                m.TimeScale = 0.7f;
                // The buffer holds two floats for each of the 735 frames that Render is asked for.
                return (m, new float[735 * 2]);
            },
            Body = static s =>
            {
                var (m, buffer) = ((AudioMixer, float[]))s;
                m.Render(buffer, 735);
            },
        });
    }
}
