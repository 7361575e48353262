/*
 * Exercises FileStore through its public calls and through the files it leaves behind, from
 * defaults and round trips to backups and damaged content. The usual path is to open a store, set
 * values, wait with Flush until the writer has caught up, then open a second store on the same
 * folder, which can know nothing but what reached the disk. Where Flush is skipped, disposing the
 * first store has to finish the write before the folder is read. The captured log counts as a
 * result too: harmless leftovers must log no error, while damage must log one that names the file
 * and the reason.
 */
using System.Text.Json;
using Reef.Diagnostics;
using Reef.Storage;

namespace Reef.Tests.Storage;

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// The folder is named but not created here, so a test can tell whether the store made it.
    /// xUnit builds a new instance for each test case, and the GUID keeps their folders apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "reef-store-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log;

    public FileStoreTests()
    {
        Log.ToConsole = false;
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        // Some tests end without the folder ever being made, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string StoreFile => Path.Combine(_folder, FileStore.FileName);
    private string BackupFile => StoreFile + ".bak";
    /// <summary>
    /// The wildcard after the file name also takes in names that go on with ".bak", so a backup
    /// that was set aside is counted as well. GetFiles promises no order, hence the sort, and it
    /// throws if the folder does not exist.
    /// </summary>
    private string[] DamagedFiles => Directory.GetFiles(_folder, FileStore.FileName + "*.damaged-*").Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_batch_of_sets_reaches_the_disk_in_one_write_when_it_ends()
    {
        var store = FileStore.Open(_folder);
        store.SetInt("coins", 500);
        store.Flush();
        // Taken after the flush, so the write of the 500 is already in the baseline and later
        // differences come from the batch alone.
        var before = store.Writes;
        using (store.BeginBatch())
        {
            store.SetInt("coins", 200);
            // The inner batch ends here while the outer one is still open. Its end must not
            // release anything, or the write count checked below would already have gone up.
            using (store.BeginBatch()) store.SetInt("shark3", 1);
            // Nothing of the batch is on disk yet: a kill here keeps the old balance and no shark.
            store.Flush();
            Assert.Equal(before, store.Writes);
            Assert.Equal(500, FileStore.Open(_folder).GetInt("coins"));
        }
        store.Flush();
        // The two sets, one from each batch level, add exactly one write between them.
        Assert.Equal(before + 1, store.Writes);
        var reopened = FileStore.Open(_folder);
        Assert.Equal(200, reopened.GetInt("coins"));
        Assert.Equal(1, reopened.GetInt("shark3"));
    }

    [Fact]
    public void A_fresh_store_reads_the_defaults_and_makes_no_files()
    {
        var store = FileStore.Open(_folder);
        Assert.Equal(0, store.GetInt("Key_Coins"));
        Assert.Equal(7, store.GetInt("Key_Coins", 7));
        Assert.Equal(0f, store.GetFloat("bestlevelup"));
        Assert.Equal(2.5f, store.GetFloat("bestlevelup", 2.5f));
        Assert.False(store.HasKey("Key_Coins"));
        // Opening and reading must leave the disk untouched; the folder is made when there is
        // something to save.
        Assert.False(Directory.Exists(_folder));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public async Task A_writer_started_ahead_writes_nothing_until_a_change_and_then_saves_it()
    {
        var store = FileStore.Open(_folder);
        store.StartWriter();
        // Starting a second time must be harmless: the single set further down still has to give
        // exactly one write.
        store.StartWriter();
        store.Flush();
        // Flush returns even though nothing was ever set, and it must not create an empty store
        // file on the way.
        Assert.False(File.Exists(StoreFile));
        store.SetInt("coins", 40);
        store.Flush();
        Assert.Equal(1, store.Writes);
        // The writer ends with the store, as one started by a change does.
        await Task.Run(store.Dispose).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(40, FileStore.Open(_folder).GetInt("coins"));
    }

    /// <summary>
    /// Covers both ends of the int range and 0, which is also what GetInt gives for a missing key
    /// when no default is passed.
    /// </summary>
    public static TheoryData<int> Ints => new() { 0, 1, -1, 200, int.MaxValue, int.MinValue };

    [Theory]
    [MemberData(nameof(Ints))]
    public void An_int_survives_reopening(int value)
    {
        // No Flush here: leaving the using block disposes the store, and that has to save the
        // pending set.
        using (var store = FileStore.Open(_folder)) store.SetInt("coins", value);
        var again = FileStore.Open(_folder);
        // The default of 12345 is none of the tested values, so a lost key cannot pass for a
        // stored 0.
        Assert.Equal(value, again.GetInt("coins", 12345));
        Assert.True(again.HasKey("coins"));
    }

    /// <summary>
    /// Besides ordinary fractions this holds the awkward cases: negative zero, the smallest
    /// positive float, and NaN and the infinities, which JSON numbers cannot express.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, 312.5f, 3f, -7.25e-12f, float.MaxValue, float.MinValue, float.Epsilon,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_survives_reopening_bit_for_bit(float value)
    {
        using (var store = FileStore.Open(_folder)) store.SetFloat("best", value);
        var read = FileStore.Open(_folder).GetFloat("best", 99f);
        // Ordinary equality takes 0f and -0f for the same value, so a lost sign would go
        // unnoticed. Comparing the 32 raw bits catches that and pins down NaN as well.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Many_keys_survive_reopening_and_each_set_is_on_disk_once_flushed()
    {
        var store = FileStore.Open(_folder);
        for (var i = 0; i < 50; i++)
        {
            // Round 0 stores the int 0, the same as the built-in default, so the reads below pass
            // -1 to tell a stored 0 from a missing key. Adding 0.25 is exact in binary at this
            // size, so the floats can be compared without a tolerance.
            store.SetInt($"int{i}", i * 3);
            store.SetFloat($"float{i}", i + 0.25f);
            // A second store opened after the writer has caught up sees every set so far.
            Assert.True(store.Flush());
            var peek = FileStore.Open(_folder);
            Assert.Equal(i * 3, peek.GetInt($"int{i}", -1));
            Assert.Equal(i + 0.25f, peek.GetFloat($"float{i}", -1f));
        }
        var again = FileStore.Open(_folder);
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(i * 3, again.GetInt($"int{i}", -1));
            Assert.Equal(i + 0.25f, again.GetFloat($"float{i}", -1f));
        }
    }

    [Fact]
    public void Keys_are_any_text()
    {
        // Blank keys, text that looks like a number, quotes, backslashes, a line break, letters
        // outside ASCII, an emoji that takes two chars, and a key that itself looks like a piece
        // of the store file. A writer that skipped escaping would break on several of these.
        string[] keys = ["", " ", "-1351462474", "privacy", "quote\"back\\slash", "line\nbreak", "Hai sấu 🦈", "{\"ints\":1}"];
        var store = FileStore.Open(_folder);
        // Values start at 1 because a missing key reads as 0, which would hide a key lost at index
        // 0.
        for (var i = 0; i < keys.Length; i++) store.SetInt(keys[i], i + 1);
        store.Flush();
        var again = FileStore.Open(_folder);
        for (var i = 0; i < keys.Length; i++) Assert.Equal(i + 1, again.GetInt(keys[i]));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_float_key_stays_a_float_and_an_int_key_an_int()
    {
        var store = FileStore.Open(_folder);
        // A float without a fraction is the hard case: its JSON number need not look different
        // from an int, so the type has to come from the section the key stands in.
        store.SetFloat("levelup", 3f);
        store.SetInt("cointotal", 3);
        store.Flush();
        var again = FileStore.Open(_folder);
        Assert.Equal(3f, again.GetFloat("levelup", -1f));
        // Asking for the other type gives the caller's default, not a converted 3.
        Assert.Equal(-1, again.GetInt("levelup", -1));
        Assert.Equal(3, again.GetInt("cointotal", -1));
        Assert.Equal(-1f, again.GetFloat("cointotal", -1f));

        using var doc = JsonDocument.Parse(File.ReadAllText(StoreFile));
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("floats").GetProperty("levelup").ValueKind);
        Assert.False(doc.RootElement.GetProperty("ints").TryGetProperty("levelup", out _));
        Assert.False(doc.RootElement.GetProperty("floats").TryGetProperty("cointotal", out _));
    }

    public static TheoryData<string> Stores => new() { "memory", "file" };

    /// <summary>
    /// Returns the interface, so the same steps run against both kinds and the in-memory one has to
    /// keep the same rules as the file.
    /// </summary>
    private IKeyValueStore Make(string kind) => kind == "memory" ? new MemoryStore() : FileStore.Open(_folder);

    [Theory]
    [MemberData(nameof(Stores))]
    public void Setting_a_key_with_the_other_type_replaces_it(string kind)
    {
        var store = Make(kind);
        store.SetInt("k", 5);
        store.SetFloat("k", 1.5f);
        Assert.Equal(1.5f, store.GetFloat("k", -1f));
        // A key has one type at a time: setting the float must drop the int, or the old 5 would
        // still be read here.
        Assert.Equal(-1, store.GetInt("k", -1));
        store.SetInt("k", 6);
        Assert.Equal(6, store.GetInt("k", -1));
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.True(store.HasKey("k"));
        // What is left in memory must also be what is on disk. If the dropped float were still
        // written, the file would hold "k" in both sections, which the parser reports as damage.
        if (kind == "file")
        {
            ((FileStore)store).Flush();
            var again = FileStore.Open(_folder);
            Assert.Equal(6, again.GetInt("k", -1));
            Assert.Equal(-1f, again.GetFloat("k", -1f));
        }
    }

    [Fact]
    public void The_file_is_plain_indented_json_with_ints_and_floats_apart()
    {
        var store = FileStore.Open(_folder);
        // Set in the order b, a on purpose: the expected text lists a first, so the order in the
        // file must not depend on the order of the sets.
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.SetFloat("best", 12.5f);
        store.Flush();
        var text = File.ReadAllText(StoreFile);
        // Pins the whole layout, including the two-space indent and the final line break. Line
        // endings are normalised first so that the comparison holds on every platform.
        Assert.Equal("{\n  \"ints\": {\n    \"a\": 1,\n    \"b\": 2\n  },\n  \"floats\": {\n    \"best\": 12.5\n  }\n}\n", text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_the_backup()
    {
        var store = FileStore.Open(_folder);
        store.SetInt("coins", 1);
        store.Flush();
        // The first write has no earlier file to keep, so a backup appears from the second write
        // on.
        Assert.False(File.Exists(BackupFile));
        store.SetInt("coins", 2);
        store.Flush();
        store.SetInt("coins", 3);
        store.Flush();
        Assert.Equal(3, ReadInts(StoreFile)["coins"]);
        // After writing 1, 2 and 3 the store file holds 3 and the backup 2: it trails by exactly
        // one write, and the 1 is gone.
        Assert.Equal(2, ReadInts(BackupFile)["coins"]);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void Setting_the_value_a_key_already_holds_does_not_rewrite_the_file()
    {
        var store = FileStore.Open(_folder);
        store.SetInt("coins", 5);
        store.SetFloat("best", 1.5f);
        store.Flush();
        // Baseline after both values are saved. Repeating the same two sets must leave it alone,
        // and the change to 2f must then raise it by one.
        var writes = store.Writes;
        store.SetInt("coins", 5);
        store.SetFloat("best", 1.5f);
        store.Flush();
        Assert.Equal(writes, store.Writes);
        store.SetFloat("best", 2f);
        store.Flush();
        Assert.Equal(writes + 1, store.Writes);
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_write_is_ignored()
    {
        using (var first = FileStore.Open(_folder)) first.SetInt("coins", 40);
        // A JSON text cut off in the middle of a key, as a kill during a write might leave it.
        // Opening must read the real file beside it and not count the leftover as damage.
        File.WriteAllText(StoreFile + ".tmp", "{ \"ints\": { \"coi");
        var store = FileStore.Open(_folder);
        Assert.Equal(40, store.GetInt("coins"));
        store.SetInt("coins", 41);
        store.Flush();
        Assert.Equal(41, FileStore.Open(_folder).GetInt("coins"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Pairs of file content and a piece of text the logged error must contain. They run from text
    /// that is no JSON at all, through valid JSON of the wrong shape, to values that do not fit:
    /// 99999999999 is above int.MaxValue, which is 2147483647, and a key may not stand in both
    /// sections.
    /// </summary>
    public static TheoryData<string, string> DamagedContents => new()
    {
        { "", "the file is empty" },
        { "{ \"ints\": { \"coins\": 4", "not valid JSON" },
        { "\0\0\0\0\0\0\0\0", "not valid JSON" },
        { "coins=4", "not valid JSON" },
        { "[1, 2]", "does not hold a JSON object" },
        { "{ \"ints\": { \"coins\": 1.5 } }", "the int \"coins\" is 1.5" },
        { "{ \"ints\": { \"coins\": \"4\" } }", "the int \"coins\" is \"4\"" },
        { "{ \"ints\": { \"coins\": 99999999999 } }", "the int \"coins\" is 99999999999" },
        { "{ \"floats\": { \"best\": true } }", "the float \"best\" is true" },
        { "{ \"ints\": [] }", "\"ints\" is not an object" },
        { "{ \"money\": {} }", "unknown entry \"money\"" },
        { "{ \"ints\": { \"k\": 1 }, \"floats\": { \"k\": 2 } }", "\"k\" is both an int and a float" },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_moved_aside_and_reported_and_the_backup_restores(string content, string reason)
    {
        var store = FileStore.Open(_folder);
        store.SetInt("coins", 10);
        store.SetFloat("best", 7.5f);
        store.Flush();
        store.SetInt("coins", 20);   // the backup now holds coins 10, best 7.5
        // Disposing finishes the write of 20, which pushes the file with 10 into the backup, and
        // ends the writer so that nothing replaces the bad content put in place next.
        store.Dispose();
        File.WriteAllText(StoreFile, content);

        var opened = FileStore.Open(_folder);

        // Getting 10 and not 20 shows that the value came from the backup, which is one write
        // behind.
        Assert.Equal(10, opened.GetInt("coins"));
        Assert.Equal(7.5f, opened.GetFloat("best"));
        var aside = Assert.Single(DamagedFiles);
        Assert.Equal(content, File.ReadAllText(aside));
        // Exactly one error has to cover it all: where the file was, where it went and why. The
        // successful restore is reported as information, not as a second error.
        var error = Assert.Single(_log.Errors);
        Assert.Contains(StoreFile, error);
        Assert.Contains(aside, error);
        Assert.Contains(reason, error);
        Assert.Contains(_log.Infos, m => m.Contains(BackupFile) && m.Contains("restored"));

        // The game goes on: the next set writes a good store file and the damaged one stays where it was put.
        opened.SetInt("coins", 11);
        opened.Flush();
        var again = FileStore.Open(_folder);
        Assert.Equal(11, again.GetInt("coins"));
        Assert.Equal(7.5f, again.GetFloat("best"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(DamagedFiles)));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_starts_empty_and_is_kept()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(StoreFile, "{ broken");
        var store = FileStore.Open(_folder);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal("{ broken", File.ReadAllText(Assert.Single(DamagedFiles)));
        // One error more than when a backup restores the values, because the player's progress is
        // lost here and the log has to say so.
        Assert.Equal(2, _log.Errors.Count());
        Assert.Contains(_log.Errors, m => m.Contains("empty progress"));
        store.SetInt("coins", 1);
        store.Flush();
        Assert.Equal(1, FileStore.Open(_folder).GetInt("coins"));
    }

    [Fact]
    public void A_damaged_backup_is_moved_aside_too()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(StoreFile, "{ broken");
        File.WriteAllText(BackupFile, "also broken");
        var store = FileStore.Open(_folder);
        Assert.Equal(0, store.GetInt("coins"));
        // Neither bad file may keep its name, or the next open would trip over it again.
        Assert.False(File.Exists(StoreFile));
        Assert.False(File.Exists(BackupFile));
        Assert.Equal(2, DamagedFiles.Length);
        Assert.Contains(_log.Errors, m => m.Contains(BackupFile) && m.Contains("damaged"));
    }

    [Fact]
    public void Damaged_files_set_aside_in_the_same_second_do_not_overwrite_each_other()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(StoreFile, "first");
        // The returned store is not needed: opening alone moves the damaged file aside, which
        // frees the name for the second one.
        FileStore.Open(_folder);
        File.WriteAllText(StoreFile, "second");
        FileStore.Open(_folder);
        // Sorted by content, because the order of the file names need not follow the order in
        // which the files were set aside.
        var contents = DamagedFiles.Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        // Two seconds may have turned over between the two opens; either way both are kept.
        Assert.Equal(["first", "second"], contents);
    }

    [Fact]
    public void A_missing_store_file_with_a_backup_reads_the_backup()
    {
        var store = FileStore.Open(_folder);
        store.SetInt("coins", 1);
        store.Flush();
        store.SetInt("coins", 2);
        store.Flush();
        File.Delete(StoreFile);
        // The backup holds the value from before the last write, so 1 comes back and not 2. A
        // missing store file is not treated as damage, hence no error.
        Assert.Equal(1, FileStore.Open(_folder).GetInt("coins"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_store_that_cannot_write_keeps_its_values_and_says_so_once()
    {
        // A folder under a plain file can never be made.
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        var store = FileStore.Open(Path.Combine(blocker, "data"));
        store.SetInt("coins", 1);
        store.SetInt("coins", 2);
        store.SetFloat("best", 3f);
        // Flush reports the failure through its result instead of throwing, and the values stay
        // readable in memory.
        Assert.False(store.Flush());
        Assert.True(store.CannotSave);
        Assert.Equal(2, store.GetInt("coins"));
        Assert.Equal(3f, store.GetFloat("best"));
        // Three sets and a flush can lead to more than one attempt, yet the log must hold a single
        // line about it.
        var error = Assert.Single(_log.Errors);
        Assert.Contains("Cannot save progress", error);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(_folder);
        // Written as raw bytes so that the three bytes of the UTF-8 mark surely stand in front of
        // the JSON.
        File.WriteAllBytes(StoreFile, [0xEF, 0xBB, 0xBF, .. "{\"ints\": {\"coins\": 1200}, \"floats\": {}}"u8.ToArray()]);
        var store = FileStore.Open(_folder);
        Assert.Equal(1200, store.GetInt("coins"));
        Assert.Empty(DamagedFiles);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_key_too_long_to_save_is_reported_and_every_later_save_still_works()
    {
        var store = FileStore.Open(_folder);
        store.SetInt("coins", 5);
        // A char takes two bytes, so this one string needs about 400 MB of memory.
        var huge = new string('k', 200_000_000);
        store.SetInt(huge, 1);
        store.SetFloat(huge, 1f);
        store.SetInt("coins", 6);
        store.Flush();
        // The refused key is not kept in memory either, so it cannot spoil the saves that follow.
        Assert.False(store.HasKey(huge));
        Assert.Equal(6, ReadInts(StoreFile)["coins"]);
        // One error for the int and one for the float; each gives the length of the key.
        Assert.Equal(2, _log.Errors.Count(e => e.Contains("200000000 characters")));
    }

    /// <summary>
    /// Reads a file with the store's own parser but without FileStore.Open, which could fall back
    /// on the backup or move the file and so hide what is really there. The floats go into a
    /// dictionary that is thrown away, and the parser's reason becomes the message if the check
    /// fails.
    /// </summary>
    private static Dictionary<string, int> ReadInts(string path)
    {
        var ints = new Dictionary<string, int>();
        Assert.True(FileStore.TryParse(File.ReadAllBytes(path), ints, new Dictionary<string, float>(), out var reason), reason);
        return ints;
    }
}
