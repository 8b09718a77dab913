/*
 * Installs the sound library and inspects the samples of each registered clip, game sounds and
 * music beds alike, for finite values and a usable peak level.
 */
using Kirvane.Content.Audio;
using Kirvane.Content.Themes;
using Kirvane.Game.Frame;
using Xunit;
using EngineAudio = Kirvane.Engine.Audio.Audio;

namespace Kirvane.Content.Tests.Audio;

public sealed class SoundLibraryTests
{
    [Fact]
    public void EveryGameSoundAndMusicBedIsSynthesisedAudibleAndInRange()
    {
        SoundLibrary.Install();
        var ids = new List<int>();
        foreach (var s in Enum.GetValues<GameSound>())
        {
            if (s != GameSound.Music)
            {
                ids.Add((int)s);
            }
        }

        foreach (var t in Enum.GetValues<StageTheme>())
        {
            // Music ids count up from GameSound.Music by theme value, so the theme with value 2
            // sits at Music + 2. That is why the bare Music entry is left out above.
            ids.Add((int)GameSound.Music + (int)t);
        }

        foreach (var id in ids)
        {
            var kind = EngineAudio.Mixer.Kind(id);
            Assert.True(kind != null, $"sound {id} is not registered");
            var peak = 0f;
            foreach (var x in kind!.Clip.Samples)
            {
                Assert.True(float.IsFinite(x));
                peak = MathF.Max(peak, MathF.Abs(x));
            }

            // A peak below 0.3 would be too quiet, and one above 1 would leave the sample range.
            Assert.InRange(peak, 0.3f, 1f);
        }
    }
}
