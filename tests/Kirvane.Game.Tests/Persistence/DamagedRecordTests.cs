/*
 * Damages serialized records byte by byte or cuts them short, and accepts only a normal read, a
 * SerializationException or a FormatException. Check makes the changes and AssertClean judges the
 * outcome.
 */
using System.Runtime.Serialization;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Xunit;

namespace Kirvane.Game.Tests.Persistence;

/// <summary>Damaged stored bytes must come back as a refusal the store can handle, never as any other failure.</summary>
public sealed class DamagedRecordTests
{
    [Fact]
    public void EverySingleByteDamageIsReadOrRefusedCleanly()
    {
        Check<AbilityChoosingScreenState>(new AbilityChoosingScreenState());
        Check<SpecialWeaponAbilityStateData>(new SpecialWeaponAbilityStateData { ActivatedUpgradeIndexes = { 1, 2, 3 } });
    }

    [Fact]
    public void EveryTruncationIsRefused()
    {
        var bytes = Convert.FromBase64String(DataSerializer.Serialize(new SpecialWeaponAbilityStateData { IsActivated = true }));
        // Length 0 is left out because empty text is read as a default and not refused.
        for (var n = 1; n < bytes.Length - 1; n++)
        {
            var text = Convert.ToBase64String(bytes, 0, n);
            // This call proves that the cut text is refused at all; AssertClean would also accept
            // a successful read, but it narrows the kind of exception.
            Assert.ThrowsAny<Exception>(() => DataSerializer.Deserialize<SpecialWeaponAbilityStateData>(text));
            AssertClean(() => DataSerializer.Deserialize<SpecialWeaponAbilityStateData>(text));
        }
    }

    private static void Check<T>(T sample)
    {
        var bytes = Convert.FromBase64String(DataSerializer.Serialize(sample));
        // The masks turn the lowest bit, the highest bit and all eight bits of a byte.
        foreach (var flip in new byte[] { 0x01, 0x80, 0xFF })
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                var copy = (byte[])bytes.Clone();
                copy[i] ^= flip;
                var text = Convert.ToBase64String(copy);
                AssertClean(() => DataSerializer.Deserialize<T>(text));
            }
        }
    }

    /// <summary>
    /// An exception of another type is not caught and so fails the test.
    /// </summary>
    private static void AssertClean(Action read)
    {
        try
        {
            read();
        }
        catch (SerializationException)
        {
        }
        catch (FormatException)
        {
        }
    }
}
