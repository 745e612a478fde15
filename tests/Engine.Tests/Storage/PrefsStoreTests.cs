/*
 * Checks the normal behaviour of the preferences store: values and kinds across a reopen, deletes,
 * background writing, threads, and recovery when the file or its folder disappears. Most tests
 * write through one store, close or flush it, then look at the result through a second store or
 * through RawPrefs, which reads the table without the store. The delay passed to Open decides who
 * writes: an hour leaves the work to Flush and Dispose, a few milliseconds brings in the
 * background writer. PendingWrites tells how many changed keys are not yet on disk.
 */
using Zephyrine.Engine.Storage;

namespace Zephyrine.Engine.Tests.Storage;

[Collection(LogCountingCollection.Name)]
public sealed class PrefsStoreTests
{
    /// <summary>
    /// Upper limit for waits on the background writer. SpinUntil returns as soon as its condition
    /// holds, so a long limit costs time only when a test is about to fail.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(15);

    // Floats that a REAL column alone would not give back bit for bit, or that sit at the edges.
    public static TheoryData<float> EdgeFloats => new()
    {
        0f, -0f, 0.1f, -123.456f, 1f / 3f, float.Epsilon, -float.Epsilon, float.MinValue, float.MaxValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN, BitConverter.Int32BitsToSingle(0x7FC0_1234),
        BitConverter.Int32BitsToSingle(0x0000_0001 | 0x0040_0000), 16_777_217f, 3.4028233E+38f,
    };

    [Fact]
    public void ThreeKindsRoundTripAcrossCloseAndReopen()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.Equal(folder.PrefsFile, store.FilePath);
            store.SetInt("int.max", int.MaxValue);
            store.SetInt("int.min", int.MinValue);
            store.SetInt("int.zero", 0);
            store.SetFloat("float.third", 1f / 3f);
            store.SetString("string.plain", "hello");
            store.SetString("string.empty", "");
            store.SetString("string.unicode", "Zéphyrine ✈ 日本語 🎮");
            // Quotes and SQL in a value, and quotes in a key below, must come back as plain data;
            // text pasted into a statement would break it or drop the table.
            store.SetString("string.sql", "x'); DROP TABLE prefs; --");
            store.SetString("key with 'quotes' and \"more\"", "value");
            store.SetString("string.long", new string('z', 100_000));
        }

        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.Equal(int.MaxValue, store.GetInt("int.max"));
            Assert.Equal(int.MinValue, store.GetInt("int.min"));
            // The kind is asked for because GetInt would also return 0 if the key were missing.
            Assert.Equal(PrefKind.Int, store.KindOf("int.zero"));
            Assert.Equal(1f / 3f, store.GetFloat("float.third"));
            Assert.Equal("hello", store.GetString("string.plain"));
            Assert.True(store.HasKey("string.empty"));
            Assert.Equal("", store.GetString("string.empty", "default"));
            Assert.Equal("Zéphyrine ✈ 日本語 🎮", store.GetString("string.unicode"));
            Assert.Equal("x'); DROP TABLE prefs; --", store.GetString("string.sql"));
            Assert.Equal("value", store.GetString("key with 'quotes' and \"more\""));
            Assert.Equal(100_000, store.GetString("string.long").Length);
            // Ten keys were set above, so this also shows that the store adds no entries of its
            // own.
            Assert.Equal(10, store.Snapshot().Count);
        }
        // Covers both sessions, since the capture was opened before the first one.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(EdgeFloats))]
    public void FloatsRoundTripBitForBit(float value)
    {
        using var folder = new TempFolder();
        using (PrefsStore store = PrefsStore.Open(folder.Path))
            store.SetFloat("f", value);

        // What a reader tool sees: the readable REAL (NULL for NaN) and the exact bits.
        var row = RawPrefs.Rows(folder.PrefsFile)["f"];
        Assert.Equal((long)PrefKind.Float, row.Kind);
        // ivalue carries the bit pattern, which keeps what fvalue cannot: -0f, for example, is
        // stored as -2147483648, and each NaN keeps its own payload.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), row.I);
        // SQLite has no NaN and stores NULL in its place. Every other float widens to double
        // exactly, so plain equality is enough.
        if (float.IsNaN(value)) Assert.Null(row.F);
        else Assert.Equal((double)value, row.F);

        // Bits are compared because 0f == -0f would hide a lost sign. The default 42f is not among
        // the test values, so a missing key cannot pass.
        using (PrefsStore store = PrefsStore.Open(folder.Path))
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("f", 42f)));
    }

    [Fact]
    public void SettingZeroAfterNegativeZeroIsAChange()
    {
        using var folder = new TempFolder();
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            store.SetFloat("f", -0f);
            // Clears the pending count, so that the 1 below can only come from the second set.
            store.Flush();
            // 0f == -0f is true in C#, so a store that compared by value would take this for no
            // change and leave the negative zero on disk.
            store.SetFloat("f", 0f);
            Assert.Equal(1, store.PendingWrites);
        }
        using (PrefsStore store = PrefsStore.Open(folder.Path))
            Assert.Equal(0, BitConverter.SingleToInt32Bits(store.GetFloat("f", 1f)));
    }

    [Fact]
    public void SetReplacesTheKindAndOtherKindsGiveTheDefault()
    {
        using var folder = new TempFolder();
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            store.SetInt("k", 7);
            Assert.Equal(PrefKind.Int, store.KindOf("k"));
            store.SetFloat("k", 2.5f);
            Assert.Equal(PrefKind.Float, store.KindOf("k"));
            Assert.Equal(-1, store.GetInt("k", -1));
            // Puts the float row on disk before the kind changes again. The row check below then
            // proves that the string replaced it completely, with ivalue and fvalue back to NULL.
            store.Flush();
            store.SetString("k", "text");
            Assert.Equal(PrefKind.String, store.KindOf("k"));
            Assert.Equal(-1f, store.GetFloat("k", -1f));
            Assert.Equal(-1, store.GetInt("k", -1));
            Assert.Equal("text", store.GetString("k", "d"));
        }

        var row = RawPrefs.Rows(folder.PrefsFile)["k"];
        Assert.Equal(((long)PrefKind.String, (long?)null, (double?)null, "text"), row);

        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.Equal(PrefKind.String, store.KindOf("k"));
            Assert.Equal("text", store.GetString("k"));
            Assert.Equal(0, store.GetInt("k"));
            Assert.Equal("d", store.GetString("missing", "d"));
            Assert.Equal(5, store.GetInt("missing", 5));
            Assert.Null(store.KindOf("missing"));
            Assert.False(store.HasKey("missing"));
            // Goes the other way, from string to int, on a row loaded from disk rather than one
            // set in this session.
            store.SetInt("k", 9);
        }
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.Equal(9, store.GetInt("k"));
            Assert.Equal("", store.GetString("k"));
        }
    }

    [Fact]
    public void DeleteKeyReachesDisk()
    {
        using var folder = new TempFolder();
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            store.SetInt("keep", 1);
            store.SetInt("drop", 2);
            store.Flush();
            // Shows that the row really was on disk, since otherwise its absence later would prove
            // nothing.
            Assert.True(RawPrefs.Rows(folder.PrefsFile).ContainsKey("drop"));

            store.DeleteKey("drop");
            store.DeleteKey("never-there");
            Assert.False(store.HasKey("drop"));
            // Only "drop" counts; deleting a key that was never there leaves nothing to write.
            Assert.Equal(1, store.PendingWrites);
            store.Flush();
            Assert.Equal(0, store.PendingWrites);
            Assert.Equal(["keep"], RawPrefs.Rows(folder.PrefsFile).Keys);
        }
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.False(store.HasKey("drop"));
            Assert.Equal(1, store.GetInt("keep"));
        }
    }

    [Fact]
    public void DeleteAllReachesDisk()
    {
        using var folder = new TempFolder();
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            for (int i = 0; i < 20; i++) store.SetInt($"k{i}", i);
            store.Flush();
            Assert.Equal(20, RawPrefs.Rows(folder.PrefsFile).Count);

            store.DeleteAll();
            Assert.Empty(store.Snapshot());
            // Each of the 20 rows on disk needs its own delete, so 20 keys are pending although
            // memory is already empty.
            Assert.Equal(20, store.PendingWrites);
            store.SetString("after", "yes"); // a key set after DeleteAll survives it
            store.Flush();
            Assert.Equal(0, store.PendingWrites);
            Assert.Equal(["after"], RawPrefs.Rows(folder.PrefsFile).Keys);
        }
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.Equal("after", Assert.Single(store.Snapshot()).Key);
            // No Flush follows, so Dispose has to carry this delete to disk.
            store.DeleteAll();
        }
        Assert.Empty(RawPrefs.Rows(folder.PrefsFile));
        using (PrefsStore store = PrefsStore.Open(folder.Path))
            Assert.Empty(store.Snapshot());
    }

    [Fact]
    public void WriteBehindReachesDiskWithoutFlush()
    {
        using var folder = new TempFolder();
        using PrefsStore store = PrefsStore.Open(folder.Path);
        store.SetInt("score", 1234);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "Ada");
        Assert.Equal(1234, store.GetInt("score")); // served from memory at once

        // Nothing here calls Flush and the store is still open, so the rows can only come from the
        // background writer.
        Assert.True(RawPrefs.WaitFor(folder.PrefsFile, rows => rows.Count == 3, Generous),
            "the write-behind never put the three keys on disk");
        var rows = RawPrefs.Rows(folder.PrefsFile);
        Assert.Equal(1234, rows["score"].I);
        Assert.Equal(0.75, rows["volume"].F);
        Assert.Equal("Ada", rows["name"].S);

        // Deletes and later changes go the same way.
        store.DeleteKey("name");
        store.SetInt("score", 99);
        // Both conditions are needed: two rows show that the delete arrived, and 99 shows that the
        // new score did.
        Assert.True(RawPrefs.WaitFor(folder.PrefsFile,
            r => r.Count == 2 && r.TryGetValue("score", out var s) && s.I == 99, Generous),
            "the write-behind never wrote the delete and the new score");
        // Polled rather than asserted, as the rows may be visible to another connection before the
        // store has lowered its count.
        Assert.True(SpinWait.SpinUntil(() => store.PendingWrites == 0, Generous));
    }

    [Fact]
    public void WriteBehindIsSeenByAReopenAfterTheWriterRan()
    {
        using var folder = new TempFolder();
        // A short delay keeps the test quick. The store is disposed in the finally block, after
        // the second store has closed at the end of the try block.
        PrefsStore store = PrefsStore.Open(folder.Path, TimeSpan.FromMilliseconds(50));
        try
        {
            store.SetString("level", "3-2");
            Assert.True(SpinWait.SpinUntil(() => store.PendingWrites == 0, Generous));
            // A second store on the same file (as after a crash) sees it, with no Flush or Dispose of the first.
            using PrefsStore other = PrefsStore.Open(folder.Path);
            Assert.Equal("3-2", other.GetString("level"));
        }
        finally
        {
            store.Dispose();
        }
    }

    [Fact]
    public void PendingWritesCountsDirtyKeysAndSameValueIsNoChange()
    {
        using var folder = new TempFolder();
        using PrefsStore store = PrefsStore.Open(folder.Path, TimeSpan.FromHours(1)); // only Flush writes
        Assert.Equal(0, store.PendingWrites);
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        store.SetInt("b", 1);
        // Keys are counted, not calls: three sets on two keys give 2.
        Assert.Equal(2, store.PendingWrites);
        store.Flush();
        Assert.Equal(0, store.PendingWrites);
        store.SetInt("a", 2); // unchanged
        store.SetInt("b", 1);
        Assert.Equal(0, store.PendingWrites);
        store.SetFloat("a", 2f); // same number, another kind: a change
        Assert.Equal(1, store.PendingWrites);
        store.Flush();
        Assert.Equal((long)PrefKind.Float, RawPrefs.Rows(folder.PrefsFile)["a"].Kind);
    }

    [Fact]
    public void DisposeFlushesAndTwiceIsHarmless()
    {
        using var folder = new TempFolder();
        // With an hour's delay the background writer stays out of it, so the row found on disk at
        // the end was written by Dispose.
        PrefsStore store = PrefsStore.Open(folder.Path, TimeSpan.FromHours(1));
        store.SetInt("a", 1);
        store.Dispose();
        store.Dispose();
        store.Flush(); // after Dispose: nothing to do, no throw
        Assert.Equal(1, store.GetInt("a")); // memory still answers
        // After Dispose a change is refused, because nothing would write it any more, while reads
        // and Flush still work.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
        // The connection is closed: the last close checkpointed the WAL into prefs.db and removed it.
        Assert.False(File.Exists(folder.PrefsFile + "-wal"));
        Assert.Equal(1, RawPrefs.Rows(folder.PrefsFile)["a"].I);
    }

    [Fact]
    public void OpenCreatesAMissingFolder()
    {
        using var folder = new TempFolder();
        // Two levels are missing, so Open has to create the parent as well as the folder itself.
        string nested = Path.Combine(folder.Path, "a", "b");
        using (PrefsStore store = PrefsStore.Open(nested))
            store.SetInt("x", 1);
        Assert.True(File.Exists(Path.Combine(nested, PrefsStore.FileName)));
        using (PrefsStore store = PrefsStore.Open(nested))
            Assert.Equal(1, store.GetInt("x"));
    }

    [Fact]
    public void FileIsInWalMode()
    {
        using var folder = new TempFolder();
        using PrefsStore store = PrefsStore.Open(folder.Path);
        store.SetInt("a", 1);
        store.Flush();
        // WAL mode is recorded in the database file, so a separate connection reports it too.
        using var connection = RawPrefs.Connect(folder.PrefsFile);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar() as string);
    }

    [Fact]
    public void SnapshotIsSortedOrdinal()
    {
        using PrefsStore store = PrefsStore.InMemory();
        store.SetInt("b", 2);
        store.SetString("B", "upper");
        store.SetFloat("a", 1.5f);
        store.SetInt("é", 3);
        store.SetInt("a.b", 4);
        IReadOnlyList<PrefEntry> snapshot = store.Snapshot();
        // Ordinal order compares character codes: B is 66, a is 97, b is 98 and é is 233. A prefix
        // sorts before the longer key, hence a before a.b. A culture-aware sort would put é after
        // a different neighbour and mix upper and lower case.
        Assert.Equal(["B", "a", "a.b", "b", "é"], snapshot.Select(e => e.Key));
        Assert.Equal(new PrefEntry("a", PrefKind.Float, 0, 1.5f, ""), snapshot[1]);
        Assert.Equal(new PrefEntry("B", PrefKind.String, 0, 0f, "upper"), snapshot[0]);
        // Number fields that a kind does not use are 0, so a caller must look at the kind before
        // reading a value.
        Assert.Equal(new PrefEntry("b", PrefKind.Int, 2, 0f, ""), snapshot[3]);
    }

    [Fact]
    public void InMemoryStoreHasNoFile()
    {
        using PrefsStore store = PrefsStore.InMemory();
        Assert.Null(store.FilePath);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        // With no file behind the store there is nothing to write, so changes never become
        // pending.
        Assert.Equal(0, store.PendingWrites);
        store.Flush();
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        store.DeleteAll();
        Assert.Empty(store.Snapshot());
        // The using declaration disposes the store once more at the end, so this also checks that
        // a second call does no harm.
        store.Dispose();
    }

    [Fact]
    public void NullArgumentsAreRejected()
    {
        using PrefsStore store = PrefsStore.InMemory();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.DeleteKey(null!));
        // ThrowsAny also accepts types derived from ArgumentException, whereas Throws above
        // demands exactly ArgumentNullException.
        Assert.ThrowsAny<ArgumentException>(() => PrefsStore.Open(""));
    }

    [Fact]
    public void ManyThreadsWritingWhileTheWriterFlushes()
    {
        using var folder = new TempFolder();
        const int Threads = 4, PerThread = 500;
        // The 1 ms delay makes the background writer run again and again in between the sets and
        // the explicit flushes.
        using (PrefsStore store = PrefsStore.Open(folder.Path, TimeSpan.FromMilliseconds(1)))
        {
            Parallel.For(0, Threads, t =>
            {
                for (int i = 0; i < PerThread; i++)
                {
                    // The thread number in the key gives each thread its own 50 keys, each set ten
                    // times. No other thread touches them, so the read below must return the value
                    // just set.
                    store.SetInt($"t{t}.k{i % 50}", i);
                    if (i % 100 == 0) store.Flush();
                    Assert.Equal(i, store.GetInt($"t{t}.k{i % 50}"));
                }
            });
        }
        using (PrefsStore store = PrefsStore.Open(folder.Path))
        {
            Assert.Equal(Threads * 50, store.Snapshot().Count);
            // k0 is written whenever i is a multiple of 50, the last time at 450, which is 500 -
            // 50. An older value here would mean that a flush wrote stale data over a newer set.
            for (int t = 0; t < Threads; t++)
                Assert.Equal(PerThread - 50, store.GetInt($"t{t}.k0"));
        }
    }

    [Fact]
    public void RemovedFileIsWrittenAgainWithEveryKey()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        using (PrefsStore store = PrefsStore.Open(folder.Path, TimeSpan.FromHours(1)))
        {
            store.SetInt("old", 1);
            store.Flush();
            // Where an open file can be deleted, as on Unix, writes through the old connection
            // would go to a file that no longer has a name. The store has to notice the loss and
            // write to the path again.
            File.Delete(folder.PrefsFile);
            store.SetInt("new", 2);
            store.Flush();
            Assert.Equal(0, store.PendingWrites);
            // Only "new" was pending, yet "old" is back as well: the new file is filled from
            // everything in memory, not just from the changed keys.
            Assert.Equal(["new", "old"], RawPrefs.Rows(folder.PrefsFile).Keys.Order(StringComparer.Ordinal));
        }
        Assert.Empty(log.Errors);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void FailingWriteIsLoggedOnceAndRetriedOnTheNextFlush()
    {
        using var folder = new TempFolder();
        string data = Path.Combine(folder.Path, "data");
        using var log = new LogCapture(data);
        using PrefsStore store = PrefsStore.Open(data, TimeSpan.FromHours(1));
        // Flushed before the failure, so this key is not pending later and returns only if the
        // store rewrites its whole content.
        store.SetInt("before", 1);
        store.Flush();

        // Take the folder away and put a plain file where it was: nothing can be written there.
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "in the way");
        store.SetInt("during", 2);
        store.Flush();
        store.SetInt("during2", 3);
        store.Flush();
        store.Flush();
        // Three flushes failed but one error was logged, so a lasting failure does not fill the
        // log.
        Assert.Single(log.Errors);
        // "during" and "during2" stay pending, which is what makes the next flush try them again.
        Assert.Equal(2, store.PendingWrites);
        Assert.Equal(2, store.GetInt("during")); // the data stays in memory

        // With the plain file gone, the folder can be created again, and the same store recovers
        // without being reopened.
        File.Delete(data);
        store.Flush();
        Assert.Equal(0, store.PendingWrites);
        Assert.Single(log.Errors);
        // Everything is on disk again, including what was written before the failure.
        Assert.Equal(["before", "during", "during2"],
            RawPrefs.Rows(Path.Combine(data, PrefsStore.FileName)).Keys.Order(StringComparer.Ordinal));
    }
}
