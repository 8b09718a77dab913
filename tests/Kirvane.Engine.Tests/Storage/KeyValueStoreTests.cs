/*
 * Checks that a KeyValueStore keeps its data through reopening, damage and a killed process. Tests
 * write with one store, change or destroy files in a private temp folder, then open the same path
 * again and look at the values, the logged errors and the files left behind. A flush turns the
 * previous main file into the .bak file, which Open falls back to; unreadable files are renamed
 * with a corrupt- suffix. Because the error count is static, tests compare it before and after.
 */
using System.Diagnostics;
using System.Globalization;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Storage;
using Xunit;

namespace Kirvane.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// The name is unique to each test instance, so stores of different tests cannot meet.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kirvane-store-" + Guid.NewGuid().ToString("N"));

    public KeyValueStoreTests() => Directory.CreateDirectory(_dir);

    private string StorePath => Path.Combine(_dir, "prefs.kvs");

    /// <summary>
    /// A folder that cannot be deleted yet is left in the temp directory and does not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ValuesSurviveAFlushAndReopenWithTheirKinds()
    {
        var s = KeyValueStore.Open(StorePath);
        s.SetInt("i", -7);
        s.SetFloat("f", 0.1f);
        // Characters outside ASCII show that the text encoding survives the round trip.
        s.SetString("t", "Katan\u0430 \u2603");
        s.SetString("empty", string.Empty);
        Assert.True(s.Flush());

        var r = KeyValueStore.Open(StorePath);
        Assert.Equal(-7, r.GetInt("i"));
        Assert.Equal(0.1f, r.GetFloat("f"));
        Assert.Equal("Katan\u0430 \u2603", r.GetString("t"));
        // An empty text is a stored value, not a missing key.
        Assert.True(r.HasKey("empty"));
        Assert.Equal(5, r.GetInt("t", 5)); // a text is not an int: the fallback
        // Loading must not count as a change, or each opened store would seem to need saving.
        Assert.False(r.IsDirty);
    }

    [Fact]
    public void EachFlushKeepsThePreviousFileAsTheBackup()
    {
        var s = KeyValueStore.Open(StorePath);
        s.SetInt("gen", 1);
        s.Flush();
        s.SetInt("gen", 2);
        s.Flush();
        File.Delete(StorePath);
        var errors = Log.ErrorCount;
        var r = KeyValueStore.Open(StorePath);
        Assert.Equal(1, r.GetInt("gen")); // main missing: the backup holds the previous generation
        // A missing main file is an ordinary case and logs nothing, unlike a damaged one.
        Assert.Equal(errors, Log.ErrorCount);
    }

    /// <summary>
    /// Null content means that the bytes are made in the test from a good file, since they depend
    /// on what the store wrote.
    /// </summary>
    public static TheoryData<string, byte[]?> Damage => new()
    {
        { "garbage", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 } },
        { "empty", Array.Empty<byte>() },
        { "flipped byte", null },
        { "truncated", null },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void AnUnreadableFileIsMovedAsideWithOneErrorAndTheBackupServes(string how, byte[]? content)
    {
        // Two flushes are needed: the second moves generation 1 into the backup, so reading 1
        // later proves that the backup was used.
        var s = KeyValueStore.Open(StorePath);
        s.SetInt("gen", 1);
        s.Flush();
        s.SetInt("gen", 2);
        s.SetString("name", "abcdefgh");
        s.Flush();
        var good = File.ReadAllBytes(StorePath);
        // Flipping the middle byte keeps the length and so tests the content check; cutting off 5
        // bytes tests an incomplete file.
        var bytes = content ?? how switch
        {
            "flipped byte" => Flip(good, good.Length / 2),
            _ => good[..(good.Length - 5)],
        };
        File.WriteAllBytes(StorePath, bytes);

        var errors = Log.ErrorCount;
        var r = KeyValueStore.Open(StorePath);

        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Equal(1, r.GetInt("gen"));
        var aside = Directory.GetFiles(_dir, "prefs.kvs.corrupt-*");
        Assert.Single(aside);
        // The damaged bytes are kept unchanged for inspection, and Open does not write a new main
        // file by itself.
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void WithoutABackupADamagedFileGivesAnEmptyStore()
    {
        File.WriteAllText(StorePath, "{ not a store }");
        var errors = Log.ErrorCount;
        var r = KeyValueStore.Open(StorePath);
        Assert.Equal(0, r.Count);
        Assert.Equal(errors + 1, Log.ErrorCount);
        // The store must stay usable after the damage: the next flush creates a fresh main file.
        r.SetInt("a", 1);
        Assert.True(r.Flush());
        Assert.Equal(1, KeyValueStore.Open(StorePath).GetInt("a"));
    }

    [Fact]
    public void ResetStartsEmptyAndALeftOverTempFileIsIgnored()
    {
        var s = KeyValueStore.Open(StorePath);
        s.SetInt("a", 1);
        s.Flush();
        File.WriteAllText(StorePath + ".tmp", "half written");
        Assert.Equal(1, KeyValueStore.Open(StorePath).GetInt("a"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Equal(0, KeyValueStore.Open(StorePath, reset: true).Count);
        // No flush came after the reset, so the old value must already be gone from the disk,
        // backup included.
        Assert.Equal(0, KeyValueStore.Open(StorePath).Count);
    }

    /// <summary>
    /// Each round starts a child process that keeps flushing and reports each finished generation
    /// as a line such as "flushed 3". The test kills it at a varying moment and checks that the
    /// file holds one whole generation, no older than the last one reported.
    /// </summary>
    [Fact]
    public void AProcessKilledWhileFlushingLeavesTheOldOrTheNewContent()
    {
        var assembly = typeof(StoreChildProcess).Assembly.Location;
        // Uses the running dotnet host if the tests run under it, and otherwise relies on dotnet
        // being found on the path.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var random = new Random(5);
        for (var round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(assembly);
            psi.ArgumentList.Add("flush-child");
            psi.ArgumentList.Add(StorePath);
            using var child = Process.Start(psi)!;
            var lastDurable = 0;
            // Rounds wait for 2 to 7 finished flushes, so a backup already exists when the kill
            // comes.
            var target = 2 + round;
            while (lastDurable < target)
            {
                var line = child.StandardOutput.ReadLine();
                if (line == null)
                {
                    Assert.Fail("child ended early: " + child.StandardError.ReadToEnd());
                }

                lastDurable = int.Parse(line!.AsSpan("flushed ".Length), CultureInfo.InvariantCulture);
            }

            // Kill somewhere inside a later flush.
            Thread.Sleep(random.Next(0, 15));
            child.Kill(entireProcessTree: true);
            // The files are opened only after the child is gone, so that it can no longer hold or
            // change them.
            child.WaitForExit();

            var errors = Log.ErrorCount;
            var store = KeyValueStore.Open(StorePath);
            Assert.Equal(errors, Log.ErrorCount);
            var gen = store.GetInt("key0", -1);
            // A newer generation is fine, as flushes may finish after the last line read. With 3
            // reported, reading 5 passes and 2 fails.
            Assert.True(gen >= lastDurable, $"round {round}: read generation {gen}, but {lastDurable} was durable");
            for (var k = 0; k < StoreChildProcess.KeyCount; k++)
            {
                // All keys are written with the same number, so a differing one would mean a mix
                // of two flushes. The fallback -1 makes a missing key fail as well.
                Assert.Equal(gen, store.GetInt("key" + k.ToString(CultureInfo.InvariantCulture), -1));
            }

            Assert.EndsWith(gen.ToString(CultureInfo.InvariantCulture), store.GetString("padding"));
            Assert.Empty(Directory.GetFiles(_dir, "prefs.kvs.corrupt-*"));
        }
    }

    /// <summary>
    /// XOR with a nonzero mask is sure to change the byte; the clone leaves the good bytes as they
    /// were.
    /// </summary>
    private static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
    /// <summary>
    /// With no main file the backup is the only source, so its damage must be logged, and the store
    /// starts empty.
    /// </summary>
    [Fact]
    public void ADamagedBackupWithNoMainFileIsReportedAndMovedAside()
    {
        File.WriteAllBytes(StorePath + ".bak", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 });
        var errors = Log.ErrorCount;
        var s = KeyValueStore.Open(StorePath);
        Assert.Equal(0, s.Count);
        Assert.Equal(1, Log.ErrorCount - errors);
        Assert.False(File.Exists(StorePath + ".bak"));
        Assert.Single(Directory.GetFiles(_dir, "prefs.kvs.bak.corrupt-*"));
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsMovedAsideAndSavingGoesOn()
    {
        // The folder is not empty, so it cannot simply be removed as an empty one could.
        Directory.CreateDirectory(Path.Combine(StorePath, "inside"));
        var errors = Log.ErrorCount;
        var s = KeyValueStore.Open(StorePath);
        s.SetInt("gen", 1);
        Assert.True(s.Flush());
        Assert.Equal(1, Log.ErrorCount - errors);

        File.Delete(StorePath); // a folder appears in the file's place while the game runs
        Directory.CreateDirectory(StorePath);
        s.SetInt("gen", 2);
        // The store is already open here, so the flush itself has to clear the new folder out of
        // the way.
        Assert.True(s.Flush());
        Assert.Equal(2, KeyValueStore.Open(StorePath).GetInt("gen"));
        // One folder was set aside at the start and one by the second flush, under different
        // names.
        Assert.Equal(2, Directory.GetDirectories(_dir, "prefs.kvs.corrupt-*").Length);
    }
}
