/*
 * Drives the `Refer` registry through real frames of a `World` whose `KeyValueStore` sits in a
 * temp folder, and checks what it loads, repairs, stores and announces. `NewWorld` opens the
 * store, optionally with a seeded record, `AddRegistry` puts a registry in the scene, and running
 * frames lets the delayed load happen. Text must therefore be seeded before the frames run. The
 * folder and the log sink outlive a single world, so a second `NewWorld` in a test acts as the
 * next start of the game over the same saves.
 */
using System.Text.Json;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Storage;
using Sniffpath.Game;

namespace Sniffpath.Game.Tests.Core;

public sealed class ReferTests : IDisposable
{
    /// <summary>
    /// The stored text of an untouched `DataSaved`. It is compared as a string, so the order of the
    /// fields and the lack of spaces count as well as the values; dog 0 is owned from the start.
    /// </summary>
    private const string DefaultText = "{\"currentLevel\":0,\"unlockedLevels\":0,\"currentCoin\":0,\"dogSelectedId\":0,\"currentDogUnlockId\":[0]}";

    private readonly TempFolder temp = new("refer");
    private string folder => temp.Path;
    /// <summary>
    /// Shared by each world a test opens, so errors of an earlier world stay in it until `Clear` is
    /// called.
    /// </summary>
    private readonly MemoryLogSink log = new();
    private World? world;

    public void Dispose()
    {
        world?.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Closes the previous world before opening another over the same folder. With null nothing is
    /// written, which gives a first run on an empty folder and a restart on a used one; with text,
    /// the record is in the store before the world exists.
    /// </summary>
    private World NewWorld(string? storedText = null)
    {
        world?.Dispose();
        var logger = new Logger();
        logger.AddSink(log);
        var store = new KeyValueStore(folder, logger);
        if (storedText is not null) store.SetString("data", storedText);
        world = new World(new WorldOptions { Log = logger, Store = store });
        return world;
    }

    /// <summary>
    /// The `AudioSource` goes on first, so it is already there when `Refer` is added. The registry
    /// comes back not yet loaded: `currentData` has the stored values only after the caller has run
    /// enough frames.
    /// </summary>
    private static Refer AddRegistry(World w, string name = "Registry")
    {
        var o = new SceneObject(name);
        o.AddComponent<AudioSource>();
        var refer = o.AddComponent<Refer>();
        w.Add(o);
        return refer;
    }

    [Fact]
    public void First_run_loads_after_a_tenth_of_a_second_and_stores_the_default_record()
    {
        var w = NewWorld();
        var refer = AddRegistry(w);
        var told = new List<DataSaved>();
        refer.OnDataUpdated += told.Add;

        w.RunFrames(5); // 5/60 s: still waiting
        Assert.Empty(told);
        Assert.False(w.Store!.HasKey("data"));

        // Seven frames in all make 7/60 s, about 0.117 s, which is just past the 0.1 s wait.
        w.RunFrames(2);
        Assert.Single(told);
        // Listeners are handed the live record itself, not a copy, so a change they make to it
        // would show in `currentData`.
        Assert.Same(refer.currentData, told[0]);
        Assert.Equal(DefaultText, w.Store.GetString("data"));
        Assert.Equal(60, w.Time.TargetFrameRate);
        Assert.True(refer.SceneObject.SurvivesSceneLoads);
    }

    /// <summary>
    /// The dog list and the coins differ from the defaults on purpose: a load that fell back to a
    /// fresh record would fail here. The text must also come out unchanged, with no side file, as a
    /// valid record needs no repair.
    /// </summary>
    [Fact]
    public void A_stored_record_is_loaded_as_it_stands()
    {
        var text = "{\"currentLevel\":4,\"unlockedLevels\":6,\"currentCoin\":350,\"dogSelectedId\":2,\"currentDogUnlockId\":[0,2]}";
        var w = NewWorld(text);
        var refer = AddRegistry(w);
        w.RunFrames(10);
        Assert.Equal(4, refer.currentData.currentLevel);
        Assert.Equal(6, refer.currentData.unlockedLevels);
        Assert.Equal(350, refer.currentData.currentCoin);
        Assert.Equal(2, refer.currentData.dogSelectedId);
        Assert.Equal([0, 2], refer.currentData.currentDogUnlockId);
        Assert.Equal(text, w.Store!.GetString("data"));
        Assert.Empty(Directory.GetFiles(folder, "data-unreadable-*"));
    }

    /// <summary>
    /// Both rows spell the same record, 4, 6, 350, 2 and [0,2], with fractions and exponents: 0.6e1
    /// is 6, 3.5e2 is 350, 20E-1 is 2 and -0.0 is 0. What counts is whether the value is whole, not
    /// whether the text looks like an integer.
    /// </summary>
    [Theory]
    [InlineData("{\"currentLevel\":4.0,\"unlockedLevels\":0.6e1,\"currentCoin\":3.5e2,\"dogSelectedId\":2.00,\"currentDogUnlockId\":[0,20E-1]}")]
    [InlineData("{\"currentLevel\":4e0,\"unlockedLevels\":6.000,\"currentCoin\":350.0,\"dogSelectedId\":2E0,\"currentDogUnlockId\":[-0.0,2.0]}")]
    public void A_whole_number_loads_as_its_value_however_it_is_written(string text)
    {
        var w = NewWorld(text);
        var refer = AddRegistry(w);
        w.RunFrames(10);

        Assert.Equal(4, refer.currentData.currentLevel);
        Assert.Equal(6, refer.currentData.unlockedLevels);
        Assert.Equal(350, refer.currentData.currentCoin);
        Assert.Equal(2, refer.currentData.dogSelectedId);
        Assert.Equal([0, 2], refer.currentData.currentDogUnlockId);
        // Nothing needed repair: no line, no side file, and the stored text stays as it was written.
        Assert.Empty(log.Lines(LogLevel.Error));
        Assert.Empty(Directory.GetFiles(folder, "data-unreadable-*"));
        Assert.Equal(text, w.Store!.GetString("data"));
    }

    /// <summary>
    /// The first two rows have the broken escape in an extra name that the record does not use, so
    /// level 4 survives. In the third it splits the name `currentLevel` itself, so that field is
    /// not found and falls back to 0 while the others still load. In the second, the high half is
    /// followed by a plain letter A instead of a low half.
    /// </summary>
    public static TheoryData<string, int> RecordsWithBrokenEscapes => new()
    {
        // a record whose text holds a \u escape of half a character, the level it must still load
        { "{\"currentLevel\":4,\"unlockedLevels\":6,\"currentCoin\":350,\"dogSelectedId\":2,\"currentDogUnlockId\":[0,2],\"dogSelected\\uD800\":1}", 4 },
        { "{\"currentCoi\\uD83DA\":1,\"currentLevel\":4,\"unlockedLevels\":6,\"currentCoin\":350,\"dogSelectedId\":2,\"currentDogUnlockId\":[0,2]}", 4 },
        { "{\"currentLev\\uDC00el\":4,\"unlockedLevels\":6,\"currentCoin\":350,\"dogSelectedId\":2,\"currentDogUnlockId\":[0,2]}", 0 },
    };

    [Theory]
    [MemberData(nameof(RecordsWithBrokenEscapes))]
    public void A_record_with_an_escape_of_half_a_character_is_kept_aside_and_repaired(string stored, int level)
    {
        var w = NewWorld(stored);
        var refer = AddRegistry(w);
        w.RunFrames(10);

        Assert.Equal(level, refer.currentData.currentLevel);
        Assert.Equal(350, refer.currentData.currentCoin);
        Assert.Equal([0, 2], refer.currentData.currentDogUnlockId);
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("escape", StringComparison.Ordinal));
        // The escape is plain characters in the file, a backslash and hex digits, so the side file
        // can be compared with the stored text exactly.
        Assert.Equal(stored, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "data-unreadable-*.json"))));
        // After a repair the store holds the record as it is now in memory, so the broken name is
        // gone from it.
        Assert.Equal(JsonSerializer.Serialize(refer.currentData, Refer.RecordJson), w.Store!.GetString("data"));
    }

    /// <summary>
    /// The rows are bytes because a C# string cannot carry 0xE9, 0xFF or 0xFE as invalid UTF-8. In
    /// the first two the damage ends up in the extra field `x`, so the record itself is sound and
    /// level 4 loads. In the third it lies inside the value of `currentLevel`, which is then no
    /// number, so the level becomes 0 and the record counts as repaired.
    /// </summary>
    public static TheoryData<string, byte[], int, bool> DamagedStoreFiles => new()
    {
        // what is wrong, the store file's bytes, the level that loads, whether the record needed repair
        { "a broken escape in the store's own text", [.. "{\"data\":\"{\\\"currentLevel\\\":4,\\\"currentCoin\\\":350,\\\"unlockedLevels\\\":6,\\\"dogSelectedId\\\":0,\\\"currentDogUnlockId\\\":[0],\\\"x\\\":\\\"\\uD800\\\"}\"}"u8], 4, false },
        { "bytes that are not UTF-8 where the record needs none", [.. "{\"data\":\"{\\\"currentLevel\\\":4,\\\"currentCoin\\\":350,\\\"unlockedLevels\\\":6,\\\"dogSelectedId\\\":0,\\\"currentDogUnlockId\\\":[0],\\\"x\\\":\\\"caf"u8, 0xE9, .. "\\\"}\"}"u8], 4, false },
        { "bytes that are not UTF-8 in a value the record repairs", [.. "{\"data\":\"{\\\"currentLevel\\\":\\\""u8, 0xFF, 0xFE, .. "\\\",\\\"currentCoin\\\":350,\\\"unlockedLevels\\\":6,\\\"dogSelectedId\\\":0,\\\"currentDogUnlockId\\\":[0]}\"}"u8], 0, true },
    };

    [Theory]
    [MemberData(nameof(DamagedStoreFiles))]
    public void A_store_file_read_with_substitutions_keeps_its_original_bytes_and_the_record_what_it_can(string damage, byte[] bytes, int level, bool repaired)
    {
        // The damaged file has to be in place before the store is built over the folder, and it is
        // written as raw bytes because `SetString` takes only text.
        File.WriteAllBytes(Path.Combine(folder, KeyValueStore.FileName), bytes);
        var logger = new Logger();
        logger.AddSink(log);
        world = new World(new WorldOptions { Log = logger, Store = new KeyValueStore(folder, logger) });
        var refer = AddRegistry(world);
        world.RunFrames(10);

        Assert.Equal(level, refer.currentData.currentLevel);
        Assert.Equal(350, refer.currentData.currentCoin);
        // The store's own copy of the file as it was before substitution; comparing bytes rather
        // than text is what proves that nothing was replaced in it.
        var kept = world.Store!.QuarantinedPath;
        Assert.NotNull(kept);
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        // No side file of substituted text poses as the original: the repair points at the original bytes.
        Assert.Empty(Directory.GetFiles(folder, "data-unreadable-*"));
        var errors = log.Lines(LogLevel.Error).ToList();
        // The store reports its damaged file once, and a record that needs repair adds a second
        // line. Both must name the kept file, so whoever reads either one can find the original
        // bytes.
        Assert.True(errors.Count == (repaired ? 2 : 1), $"{damage}: {string.Join(" | ", errors)}");
        Assert.All(errors, e => Assert.Contains(kept, e));
    }

    /// <summary>
    /// The second registry gets 30 frames, 0.5 s, far beyond the 0.1 s load delay. The same data
    /// object and a count still at 1 show that its arrival did not make the first one load or
    /// announce again.
    /// </summary>
    [Fact]
    public void A_second_registry_removes_itself_and_never_loads()
    {
        var w = NewWorld();
        var first = AddRegistry(w);
        var told = 0;
        first.OnDataUpdated += _ => told++;
        w.RunFrames(10);
        // Taken after the load, so that the later comparison is with the loaded record.
        var data = first.currentData;

        var second = AddRegistry(w, "Registry (copy)");
        w.RunFrames(30);

        Assert.Same(first, Refer.instance);
        Assert.False(second.IsAlive);
        Assert.Same(data, first.currentData);
        Assert.Equal(1, told);
    }

    /// <summary>
    /// `SaveData` with an argument only writes that record to the store: `currentData` keeps its 0
    /// coins and no listener is called. The form without an argument saves `currentData` and does
    /// tell the listeners.
    /// </summary>
    [Fact]
    public void Saving_a_record_of_its_own_stores_it_without_telling_anyone()
    {
        var w = NewWorld();
        var refer = AddRegistry(w);
        w.RunFrames(10);
        var told = 0;
        refer.OnDataUpdated += _ => told++;
        var other = new DataSaved { currentCoin = 77 };

        refer.SaveData(other);

        Assert.Contains("\"currentCoin\":77", w.Store!.GetString("data"));
        Assert.Equal(0, refer.currentData.currentCoin);
        Assert.Equal(0, told);
    }

    [Fact]
    public void Two_saves_write_the_same_text_and_tell_twice_in_the_order_added()
    {
        var w = NewWorld();
        var refer = AddRegistry(w);
        w.RunFrames(10);
        var calls = new List<string>();
        // The listener reads the store while it is being called, so finding the final text there
        // proves that the write comes before the announcement. If the order were swapped, the
        // first call would see the old text with 0 coins.
        refer.OnDataUpdated += _ => calls.Add("a:" + w.Store!.GetString("data"));
        refer.OnDataUpdated += _ => calls.Add("b");
        refer.currentData.currentCoin = 5;

        refer.SaveData();
        refer.SaveData();

        var stored = w.Store!.GetString("data");
        Assert.Equal(["a:" + stored, "b", "a:" + stored, "b"], calls);
    }

    /// <summary>
    /// Settings live only in memory. They are switched off in the first world, a record is stored,
    /// and a registry in a new world over the same folder still has all three on.
    /// </summary>
    [Fact]
    public void Settings_start_all_on_in_every_run()
    {
        var w = NewWorld();
        var refer = AddRegistry(w);
        refer.currentSettings.music = false;
        refer.currentSettings.sounds = false;
        refer.currentSettings.vibration = false;
        w.RunFrames(10);

        var next = AddRegistry(NewWorld());
        Assert.Same(next, Refer.instance);
        Assert.True(next.currentSettings.music && next.currentSettings.sounds && next.currentSettings.vibration);
        // The new world has run no frames yet, so the text read here is what the first run left
        // behind; a missing key counts as empty text.
        Assert.DoesNotContain("music", next.World.Store!.GetString("data") ?? "");
    }

    /// <summary>
    /// Each row breaks one rule and shows how little is given up for it: a bad field falls back
    /// alone, and only text that is no JSON object loses everything. Negative level and coins both
    /// become 0, dog 4 is not in [0,2] so dog 0 is chosen, an empty list gets dog 0 back, and
    /// 99999999999 coins are cut to `int.MaxValue`, 2147483647.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int[]> BrokenRecords => new()
    {
        // stored text, what the log says, expected level, coins, chosen dog, owned dogs
        { "not json at all", "could not be parsed", 0, 0, 0, [0] },
        { "[1,2,3]", "not a JSON object", 0, 0, 0, [0] },
        { "{\"currentLevel\":3}", "unlockedLevels is missing", 3, 0, 0, [0] },
        { "{\"currentLevel\":\"three\",\"unlockedLevels\":3,\"currentCoin\":20,\"dogSelectedId\":0,\"currentDogUnlockId\":[0]}", "currentLevel is not a whole number", 0, 20, 0, [0] },
        { "{\"currentLevel\":-2,\"unlockedLevels\":3,\"currentCoin\":-50,\"dogSelectedId\":0,\"currentDogUnlockId\":[0]}", "is negative", 0, 0, 0, [0] },
        { "{\"currentLevel\":1,\"unlockedLevels\":3,\"currentCoin\":20,\"dogSelectedId\":4,\"currentDogUnlockId\":[0,2]}", "chosen dog 4 is not owned", 1, 20, 0, [0, 2] },
        { "{\"currentLevel\":1,\"unlockedLevels\":3,\"currentCoin\":20,\"dogSelectedId\":0,\"currentDogUnlockId\":[]}", "no dog is owned", 1, 20, 0, [0] },
        { "{\"currentLevel\":1,\"unlockedLevels\":3,\"currentCoin\":99999999999,\"dogSelectedId\":0,\"currentDogUnlockId\":[0]}", "currentCoin 99999999999 is out of range", 1, int.MaxValue, 0, [0] },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void Unusable_stored_text_is_kept_aside_logged_and_repaired(string stored, string logged, int level, int coins, int dog, int[] owned)
    {
        var w = NewWorld(stored);
        var refer = AddRegistry(w);
        w.RunFrames(10);

        Assert.Equal(level, refer.currentData.currentLevel);
        Assert.Equal(coins, refer.currentData.currentCoin);
        Assert.Equal(dog, refer.currentData.dogSelectedId);
        Assert.Equal(owned, refer.currentData.currentDogUnlockId);
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains(logged, StringComparison.Ordinal));
        var kept = Assert.Single(Directory.GetFiles(folder, "data-unreadable-*.json"));
        Assert.Equal(stored, File.ReadAllText(kept));
        // The repaired record is stored, so the next start finds nothing to repair.
        Assert.Equal(JsonSerializer.Serialize(refer.currentData, Refer.RecordJson), w.Store!.GetString("data"));
        // The sink still holds the first start's errors, so it is emptied before the second start
        // is checked for silence.
        log.Clear();
        var again = AddRegistry(NewWorld());
        again.World.RunFrames(10);
        Assert.Empty(log.Lines(LogLevel.Error));
        // Still one side file: the second start added none.
        Assert.Single(Directory.GetFiles(folder, "data-unreadable-*.json"));
    }

    [Fact]
    public void The_stored_form_is_the_compact_record_that_reads_back_the_same()
    {
        var record = new DataSaved { currentLevel = 7, unlockedLevels = 9, currentCoin = 1200, dogSelectedId = 3 };
        // A new record already owns dog 0, so adding 3 gives [0,3].
        record.currentDogUnlockId.Add(3);
        var text = JsonSerializer.Serialize(record, Refer.RecordJson);
        Assert.Equal("{\"currentLevel\":7,\"unlockedLevels\":9,\"currentCoin\":1200,\"dogSelectedId\":3,\"currentDogUnlockId\":[0,3]}", text);
        var back = SaveRecordReader.Read(text, new Logger(), folder);
        // Comparing the two texts covers each stored field at once, the list included.
        Assert.Equal(JsonSerializer.Serialize(back, Refer.RecordJson), text);
    }

    /// <summary>
    /// Stars have a key of their own, which does not exist until the first win is recorded.
    /// `RecordStars` keeps the best result, so 2 followed by 1 stays 2, and it leaves the save
    /// record as it was.
    /// </summary>
    [Fact]
    public void A_new_save_has_no_stars_and_writes_no_stars_record_until_a_win()
    {
        var refer = AddRegistry(NewWorld());
        world!.RunFrames(10);
        Assert.Equal(0, refer.stars.Total);
        Assert.Equal(0, refer.stars.BestOf("Level01"));
        Assert.False(world.Store!.HasKey(StarsRecord.Key));

        refer.RecordStars("Level01", 2);
        refer.RecordStars("Level01", 1);
        Assert.Equal("{\"Level01\":2}", world.Store.GetString(StarsRecord.Key));
        Assert.Equal(DefaultText, world.Store.GetString("data"));
    }

    [Fact]
    public void A_damaged_stars_record_is_kept_aside_repaired_alone_and_the_game_starts()
    {
        var text = "{\"currentLevel\":4,\"unlockedLevels\":6,\"currentCoin\":350,\"dogSelectedId\":0,\"currentDogUnlockId\":[0]}";
        var w = NewWorld(text);
        // The last closing brace is missing, so the whole text fails to parse and even the good
        // entry for Level01 is lost. It must be set before the frames run, since the registry
        // reads it when it loads.
        w.Store!.SetString(StarsRecord.Key, "{\"Level01\":3,\"Level02\":{\"oops\":1}");
        var refer = AddRegistry(w);
        w.RunFrames(10);

        // Unparsable: nothing of it can be read, the original is kept, the save record is untouched.
        Assert.Equal(0, refer.stars.Total);
        Assert.Equal(4, refer.currentData.currentLevel);
        Assert.Equal(text, w.Store.GetString("data"));
        Assert.Empty(Directory.GetFiles(folder, "data-unreadable-*"));
        var kept = Assert.Single(Directory.GetFiles(folder, "stars-unreadable-*.json"));
        Assert.Equal("{\"Level01\":3,\"Level02\":{\"oops\":1}", File.ReadAllText(kept));
        Assert.Equal("{}", w.Store.GetString(StarsRecord.Key));
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("stars record", StringComparison.Ordinal));

        // A record with one bad entry keeps the good ones.
        w.Store.SetString(StarsRecord.Key, "{\"Level01\":3,\"Level02\":\"lots\"}");
        var next = AddRegistry(NewWorld());
        next.World.RunFrames(10);
        Assert.Equal(3, next.stars.BestOf("Level01"));
        Assert.Equal("{\"Level01\":3}", next.World.Store!.GetString(StarsRecord.Key));
    }
}
