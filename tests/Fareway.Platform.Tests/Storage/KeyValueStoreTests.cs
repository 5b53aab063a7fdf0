/*
 * Checks KeyValueStore from both sides: typed values held in memory, and the file they are written
 * to and read back from. A write only changes memory; the file appears when a World holding the
 * store is ticked, so the tests tick and then open the same path again to see what was saved.
 * Others put damaged bytes or a folder at that path and read the log through a MemorySink. xUnit
 * builds a new instance for every test case, so each one gets its own temporary folder, which
 * Dispose deletes.
 */
using Fareway.Platform.Core;
using Fareway.Platform.Logging;
using Fareway.Platform.Storage;

namespace Fareway.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fareway-store-").FullName;

    private string FilePath => Path.Combine(folder, DataFolder.StoreFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Reads_give_defaults_types_stay_apart_and_keys_are_case_sensitive()
    {
        var store = new KeyValueStore();
        Assert.Equal(0, store.ReadInt("Level"));
        Assert.Equal(500, store.ReadInt("TotalCoins", 500));
        Assert.Equal("", store.ReadString("ModeSelected"));
        Assert.Equal(0f, store.ReadFloat("SVolume"));

        store.WriteInt("Level", 3);
        store.WriteInt("level", 7);
        store.WriteString("ModeSelected", "Pick");
        store.WriteFloat("SVolume", 0.5f);
        Assert.Equal(3, store.ReadInt("Level"));
        Assert.Equal(7, store.ReadInt("level"));
        Assert.Equal(0.5f, store.ReadFloat("SVolume"));
        // "Level" holds the int 3, yet a float read gives the caller's 9 and not 3: a value of
        // another type counts as missing and is not converted.
        Assert.Equal(9f, store.ReadFloat("Level", 9f));
        Assert.Equal("x", store.ReadString("Level", "x"));

        store.EraseAll();
        Assert.Equal(500, store.ReadInt("TotalCoins", 500));
        Assert.False(store.Contains("Level"));
    }

    [Fact]
    public void Values_reach_the_file_at_the_end_of_the_frame_and_come_back()
    {
        var log = new Log();
        var world = new World(KeyValueStore.Open(FilePath, log));
        world.Store.WriteInt("Level", int.MinValue);
        world.Store.WriteFloat("SVolume", 0.1f);
        world.Store.WriteFloat("odd", float.NaN);
        world.Store.WriteString("ModeSelected", "Pick \"ü\"\n🚕");
        // Nothing may be written before the tick, so all four writes of this frame reach the disk
        // in a single save.
        Assert.False(File.Exists(FilePath));
        world.Tick(1f / 60);
        Assert.True(File.Exists(FilePath));
        // The save goes through a sibling ".tmp" file that is renamed into place, so none may be
        // left once it has succeeded.
        Assert.False(File.Exists(FilePath + ".tmp"));

        var back = KeyValueStore.Open(FilePath, log);
        Assert.Equal(int.MinValue, back.ReadInt("Level"));
        Assert.Equal(0.1f, back.ReadFloat("SVolume"));
        Assert.True(float.IsNaN(back.ReadFloat("odd")));
        Assert.Equal("Pick \"ü\"\n🚕", back.ReadString("ModeSelected"));
    }

    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "empty", [] },
        { "truncated", "{\"format\":\"fareway-store\",\"version\":1,\"values\":[{\"key\":\"Level\",\"int\":3"u8.ToArray() },
        { "not json", "Level=3"u8.ToArray() },
        { "wrong type", "{\"format\":\"fareway-store\",\"version\":1,\"values\":[{\"key\":\"Level\",\"int\":\"three\"}]}"u8.ToArray() },
        { "int too large", "{\"format\":\"fareway-store\",\"version\":1,\"values\":[{\"key\":\"TotalCoins\",\"int\":99999999999}]}"u8.ToArray() },
        { "float too large", "{\"format\":\"fareway-store\",\"version\":1,\"values\":[{\"key\":\"SVolume\",\"float\":1e300}]}"u8.ToArray() },
        { "invalid utf-8", [.. "{\"format\":\"fareway-store\",\"version\":1,\"values\":[{\"key\":\"x\",\"string\":\""u8, 0xC3, 0x28, .. "\"}]}"u8] },
        { "duplicate key", "{\"format\":\"fareway-store\",\"version\":1,\"values\":[{\"key\":\"a\",\"int\":1},{\"key\":\"a\",\"int\":2}]}"u8.ToArray() },
        { "another program's file", "{\"format\":\"notes\",\"version\":1,\"values\":[]}"u8.ToArray() },
        { "deeply nested", System.Text.Encoding.UTF8.GetBytes(new string('[', 100_000)) },
    };

    /// <summary>
    /// Opening must not throw for any of these contents. It has to give an empty store, log exactly
    /// one error and move the bytes unchanged to a "*.damaged-*" name, so that the player's data
    /// can still be examined.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_from_defaults(string kind, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);

        var store = KeyValueStore.Open(FilePath, log);

        Assert.Equal(0, store.Count);
        var line = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("starts from defaults", line.Message);
        var backup = Assert.Single(Directory.GetFiles(folder, "*.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(backup));
        // The path must be free again, or the next save would meet the damaged file. The kind is
        // only the text shown when this fails.
        Assert.False(File.Exists(FilePath), kind);

        // The next save works and reads back.
        var world = new World(store);
        world.Store.WriteInt("Level", 2);
        world.Tick(0.016f);
        Assert.Equal(2, KeyValueStore.Open(FilePath, log).ReadInt("Level"));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_moved_aside()
    {
        // Creating "inner" also creates FilePath itself as a folder, and one that is not empty.
        Directory.CreateDirectory(Path.Combine(FilePath, "inner"));
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        var store = KeyValueStore.Open(FilePath, log);
        Assert.Equal(0, store.Count);
        Assert.Contains("folder", Assert.Single(sink.Entries).Message);
        Assert.Single(Directory.GetDirectories(folder, "*.damaged-*"));
    }

    [Fact]
    public void A_failing_save_is_logged_keeps_the_values_and_is_retried()
    {
        var sink = new MemorySink();
        // Opening happens before the folder is put in the way and logs to a separate Log, so the
        // sink sees only what the failing save reports.
        var world = new World(KeyValueStore.Open(FilePath, new Log()));
        world.Log.AddSink(sink);
        Directory.CreateDirectory(FilePath);
        world.Store.WriteInt("Level", 4);
        world.Tick(0.016f);
        // The second frame still finds the folder there, but must not add a second entry: a
        // lasting failure is not logged every frame.
        world.Tick(0.016f);
        Assert.Single(sink.Entries);
        Assert.True(world.Store.IsDirty);
        Assert.Equal(4, world.Store.ReadInt("Level"));

        Directory.Delete(FilePath);
        // With the folder gone, the retry gets at most 400 frames of 0.016 s, 6.4 seconds of
        // ticked time, and the loop ends as soon as the store is clean. No new write is made, so
        // the value saved is the 4 kept since the failure.
        for (var i = 0; i < 400 && world.Store.IsDirty; i++)
        {
            world.Tick(0.016f);
        }

        Assert.False(world.Store.IsDirty);
        Assert.Equal(4, KeyValueStore.Open(FilePath, new Log()).ReadInt("Level"));
    }
}
