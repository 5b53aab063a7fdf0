/*
 * Drives the store to its limits on key count, key length, string length, file size and valid
 * text, and checks that what it accepted is read back unchanged. Limits supplies pairs of actions,
 * one filling a store exactly to a limit and one stepping over it, and a single theory runs them
 * all. FillTo reaches the size limit to the byte, using StoreLimits to predict what each entry
 * costs. ReadBack opens the file again and insists on a clean log and no file set aside. Other
 * tests cover how refusals are logged, exact floats and whether the predicted size matches the
 * real file.
 */
using Fareway.Platform.Core;
using Fareway.Platform.Logging;
using Fareway.Platform.Storage;

namespace Fareway.Platform.Tests.Storage;

/// <summary>Whatever the store takes, the next start reads back; what it would not read back is refused when written.</summary>
public sealed class StoreLimitTests : IDisposable
{
    private const string ControlCharacters = "\u0001\u0002\u001f";

    private readonly string folder = Directory.CreateTempSubdirectory("fareway-limits-").FullName;

    private string FilePath => Path.Combine(folder, DataFolder.StoreFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Each limit: fill the store up to it exactly, then the one write that would go past it.</summary>
    public static TheoryData<string, Action<KeyValueStore>, Func<KeyValueStore, bool>> Limits() => new()
    {
        {
            "keys",
            store => { for (var i = 0; i < StoreFile.MaxEntries; i++) { Assert.True(store.WriteInt("k" + i, i)); } },
            store => store.WriteInt("one-more", 1)
        },
        {
            "key length",
            store => Assert.True(store.WriteInt(new string('k', StoreFile.MaxKeyLength), 1)),
            store => store.WriteInt(new string('k', StoreFile.MaxKeyLength + 1), 1)
        },
        {
            "string length",
            store => Assert.True(store.WriteString("long", new string('s', StoreFile.MaxStringLength))),
            store => store.WriteString("long", new string('s', StoreFile.MaxStringLength + 1))
        },
        {
            "file size, escaped characters",
            store => FillTo(store, StoreFile.MaxFileBytes),
            store => store.WriteString("last", store.ReadString("last") + "x")
        },
        {
            "file size, a new key",
            store => FillTo(store, StoreFile.MaxFileBytes),
            store => store.WriteInt("", 0)
        },
        {
            "broken character",
            store => Assert.True(store.WriteString("name", "taxi \ud83d\ude95")),
            store => store.WriteString("name", "taxi \ud83d")
        },
        {
            "broken character in a key",
            store => Assert.True(store.WriteInt("\ud83d\ude95", 1)),
            store => store.WriteInt("\ude95", 1)
        },
    };

    /// <summary>
    /// fillToLimit asserts its own writes, while goPast returns the result of the write so that the
    /// refusal can be checked here. The broken-character cases leave half of a surrogate pair,
    /// which has no valid UTF-8 form and so could not come back as written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void A_store_at_a_limit_reads_back_and_the_write_past_it_is_refused_keeping_the_old_value(string limit, Action<KeyValueStore> fillToLimit, Func<KeyValueStore, bool> goPast)
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        var world = new World(KeyValueStore.Open(FilePath, log));
        // The sink listens to the log used for opening and to the world's own, so a complaint from
        // either one is seen.
        world.Log.AddSink(sink);
        fillToLimit(world.Store);
        world.Tick(1f / 60);
        Assert.Empty(sink.Entries);
        Assert.Equal(world.Store.FileBytes, new FileInfo(FilePath).Length);
        var atLimit = world.Store.Entries.ToList();
        // Lists are compared in order, so the entries must come back in the same sequence and not
        // just with the same values.
        Assert.Equal(atLimit, ReadBack(log, sink));

        Assert.False(goPast(world.Store), limit);
        // The same refused write again must not add a second entry; the single refusal below
        // covers both calls.
        Assert.False(goPast(world.Store), limit);
        var refusal = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, refusal.Level);
        Assert.Contains("was not changed", refusal.Message);
        Assert.Equal(atLimit, world.Store.Entries.ToList());
        // A refused write leaves the store clean, so it does not cause a save.
        Assert.False(world.Store.IsDirty);

        world.Shutdown();
        // The refusal is still in the sink, and ReadBack fails on any entry.
        sink.Clear();
        Assert.Equal(atLimit, ReadBack(log, sink));
    }

    [Fact]
    public void Thirty_long_strings_of_control_characters_keep_what_fits_and_the_save_still_opens()
    {
        var log = new Log();
        var sink = new MemorySink();
        log.AddSink(sink);
        var world = new World(KeyValueStore.Open(FilePath, log));
        world.Log.AddSink(sink);
        world.Store.WriteInt("TotalCoins", 1234);
        // Integer division keeps whole groups of three, so the text ends at most two characters
        // short of MaxStringLength and no write is refused for its length.
        var text = string.Concat(Enumerable.Repeat(ControlCharacters, StoreFile.MaxStringLength / ControlCharacters.Length));
        var stored = 0;
        for (var i = 0; i < 30; i++)
        {
            stored += world.Store.WriteString("note" + i, text) ? 1 : 0;
        }

        world.Shutdown();
        // Six bytes a character once escaped: about 390 KB a string, so 21 of them fit in a save.
        Assert.Equal(21, stored);
        // 30 - 21 = 9 refusals, each for a different key and so each logged. The next check shows
        // that nothing else was logged.
        Assert.Equal(9, sink.Entries.Count(e => e.Message.Contains("was not changed", StringComparison.Ordinal)));
        Assert.Equal(9, sink.Entries.Count);
        sink.Clear();
        var back = KeyValueStore.Open(FilePath, log);
        Assert.Empty(sink.Entries);
        Assert.Equal(1234, back.ReadInt("TotalCoins"));
        // Keys count from 0, so "note20" is the 21st and last string that fitted, and "note21" the
        // first one refused.
        Assert.Equal(text, back.ReadString("note20"));
        Assert.False(back.Contains("note21"));
    }

    [Fact]
    public void Writing_ever_new_keys_into_a_full_store_logs_a_few_refusals_not_one_a_key()
    {
        var sink = new MemorySink();
        var world = new World();
        world.Log.AddSink(sink);
        for (var i = 0; i < StoreFile.MaxEntries + 1000; i++)
        {
            world.Store.WriteInt("k" + i, i);
            // Below the limit this replaces a value just written, which is allowed even when the
            // store is full. Past it, both writes are refused: 1000 keys and 2000 refusals.
            world.Store.WriteInt("k" + i, i + 1);
        }

        Assert.Equal(StoreFile.MaxEntries, world.Store.Count);
        // The 2000 refusals leave only 21 entries, and the last of them says that no more will
        // follow.
        Assert.Equal(21, sink.Entries.Count);
        Assert.Contains("further refused keys are not logged", sink.Entries[^1].Message);
    }

    [Fact]
    public void Replacing_a_value_in_a_full_store_with_a_smaller_one_is_taken()
    {
        var store = new KeyValueStore();
        FillTo(store, StoreFile.MaxFileBytes);
        // The size check has to count the new value in place of the old one. Added on top of it,
        // even five characters would not fit in a store that is full to the byte.
        Assert.True(store.WriteString("last", "short"));
        Assert.True(store.WriteInt("now-it-fits", 1));
    }

    public static TheoryData<string, float> Floats() => new()
    {
        { "largest", float.MaxValue },
        { "most negative", -float.MaxValue },
        { "smallest above zero", float.Epsilon },
        { "negative zero", -0f },
        { "not a number", float.NaN },
        { "infinity", float.PositiveInfinity },
        { "minus infinity", float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Every_float_reads_back_as_written(string kind, float value)
    {
        var log = new Log();
        var sink = new MemorySink();
        log.AddSink(sink);
        var store = KeyValueStore.Open(FilePath, log);
        Assert.True(store.WriteFloat("f", value));
        // Saves directly, with no World to tick.
        store.FlushIfDirty(log, 0);
        var back = KeyValueStore.Open(FilePath, log);
        Assert.Empty(sink.Entries);
        // Compares bits because -0f and 0f are equal as floats, so a lost sign would go unnoticed.
        // The default of 1 shows up if the key is missing.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.ReadFloat("f", 1f)));
        Assert.False(string.IsNullOrEmpty(kind));
    }

    [Fact]
    public void The_size_the_store_works_out_is_the_size_of_the_file_it_writes()
    {
        var store = KeyValueStore.Open(FilePath, new Log());
        // The fixed seed gives the same keys and values on every run, so a failure can be
        // repeated.
        var random = new Random(7);
        // The pieces differ in cost: "a" is one byte in UTF-8, "ü" two, "日" three and "🚕" four,
        // while quotes, backslashes and control characters have to be escaped.
        string[] pieces = ["a", "ü", "🚕", "\n", "\"", "\\", "<&'+`", "\u2028", "\0", "\u007f", "日本", " "];
        for (var round = 0; round < 60; round++)
        {
            // Joins zero to five pieces, so keys can be empty or come up again; a repeat replaces
            // a value, perhaps of another type, and the size must follow.
            var key = string.Concat(Enumerable.Range(0, random.Next(0, 6)).Select(_ => pieces[random.Next(pieces.Length)]));
            // For ordinary floats the exponent runs from -40 to 38 and the factor stays below 1,
            // so values can be tiny but never pass float.MaxValue. The last factor is -1 or 1.
            _ = random.Next(4) switch
            {
                0 => store.WriteInt(key, random.Next(int.MinValue, int.MaxValue)),
                1 => store.WriteFloat(key, (float)(random.NextDouble() * Math.Pow(10, random.Next(-40, 39)) * (random.Next(2) * 2 - 1))),
                2 => store.WriteFloat(key, round % 3 == 0 ? float.NaN : float.NegativeInfinity),
                _ => store.WriteString(key, string.Concat(Enumerable.Range(0, random.Next(0, 40)).Select(_ => pieces[random.Next(pieces.Length)]))),
            };
            store.FlushIfDirty(new Log(), 0);
            if (store.Count > 0)
            {
                Assert.Equal(store.FileBytes, new FileInfo(FilePath).Length);
            }

            // Erasing halfway checks the size of an empty file that has replaced a full one, and
            // makes the remaining 29 rounds grow the store from nothing again.
            if (round == 30)
            {
                store.EraseAll();
                store.FlushIfDirty(new Log(), 0);
                Assert.Equal(StoreLimits.EmptyFileBytes, new FileInfo(FilePath).Length);
            }
        }
    }

    /// <summary>Writes long escaped strings, then long plain ones, then one sized so the file is exactly <paramref name="bytes"/> long.</summary>
    private static void FillTo(KeyValueStore store, long bytes)
    {
        // The cost of "last" with an empty value is set aside first, so the fillers always leave
        // room for that entry.
        var reserve = StoreLimits.EntryBytes("last", StoredValue.Of(""));
        var i = 0;
        foreach (var filler in new[] { new string('\u0001', StoreFile.MaxStringLength), new string('x', StoreFile.MaxStringLength), new string('x', 1000) })
        {
            // The two long fillers are added for as long as they fit. The 1000-character one is
            // used only while the space left is more than one string may hold, so that "last" can
            // fill the rest by itself.
            while (SizeWith(store, "e" + i, filler) + reserve <= bytes && (filler.Length > 1000 || bytes - store.FileBytes - reserve > StoreFile.MaxStringLength))
            {
                Assert.True(store.WriteString("e" + i++, filler));
            }
        }

        Assert.True(store.WriteString("last", ""));
        var room = bytes - store.FileBytes;
        Assert.InRange(room, 0, StoreFile.MaxStringLength);
        // Each "x" takes one byte, so room characters add exactly room bytes to the empty "last".
        Assert.True(store.WriteString("last", new string('x', (int)room)));
        Assert.Equal(bytes, store.FileBytes);
    }

    private static long SizeWith(KeyValueStore store, string key, string value)
    {
        var entry = StoreLimits.EntryBytes(key, StoredValue.Of(value));
        // The first entry is sized as a whole file with one entry, since an empty file has a size
        // of its own. Each later one simply adds its EntryBytes.
        return store.Count == 0 ? StoreLimits.FileBytes(1, entry) : store.FileBytes + entry;
    }

    private List<KeyValuePair<string, StoredValue>> ReadBack(Log log, MemorySink sink)
    {
        var back = KeyValueStore.Open(FilePath, log);
        // The sink must be empty before the call, as older entries would fail here too.
        Assert.Empty(sink.Entries);
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        return back.Entries.ToList();
    }
}
