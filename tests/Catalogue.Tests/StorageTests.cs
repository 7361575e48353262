/*
 * Puts the catalogue service in front of damaged, missing, replaced or full storage and checks
 * that it refuses with a clear answer and leaves the stored data as it was. Tests that need an
 * exit code, printed lines or a file taken away from a running program use ServiceProcess. The
 * others run Service inside the test process, on the options of a Place. Between such a run and a
 * change to the database file, the tests clear the SQLite connection pools, so that no pooled
 * connection still holds the file.
 */
using System.Net;
using Catalogue.Service;

namespace Catalogue.Tests;

/// <summary>What the service does when its storage cannot be trusted or runs out of room.</summary>
public class StorageTests
{
    /// <summary>
    /// How long a test waits for the service to listen or, in Run, to exit.
    /// </summary>
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A name for the case and the text of games.json. The name tells "empty" from "a folder",
    /// which both have an empty text; for the folder the text is not written.
    /// </summary>
    public static TheoryData<string, string> DamagedRecordFiles() => new()
    {
        { "truncated", """[{"GameID":1,"GameName":"Shark Reef","Packa""" },
        { "empty", "" },
        { "garbage", "\u0001\u0002 not json at all" },
        { "null", "null" },
        { "an object", """{"GameID":1,"GameName":"Shark Reef"}""" },
        { "wrong types", """[{"GameID":"one","GameName":7}]""" },
        { "a null record", """[null,{"GameID":1,"GameName":"Shark Reef","PackageName":"p","Status":1}]""" },
        { "a repeated id", """[{"GameID":1,"Status":1},{"GameID":1,"Status":2}]""" },
        { "a folder", "" },
    };

    [Theory, MemberData(nameof(DamagedRecordFiles))]
    public void A_records_file_that_cannot_be_imported_stops_the_start_with_one_line_and_stays_as_it_was(string what, string text)
    {
        using var place = new Place(Databases.Sqlite);
        var file = Path.Combine(place.Dir, "games.json");
        if (what == "a folder") Directory.CreateDirectory(file);
        else File.WriteAllText(file, text);

        var (code, errors) = Run(place);

        // Checked with a message instead of Assert.Equal, so that a failure shows the case and
        // what the service printed.
        Assert.True(code == 3, $"{what}: exit {code}; {errors}");
        // The empty piece after the last line break is dropped, so Single holds for exactly one
        // printed line.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("catalogue-service: ", line);
        Assert.Contains("games.json", line);
        if (what != "a folder") Assert.Equal(text, File.ReadAllText(file));
        // A missing or zero-length database passes without being opened. One with content fails
        // the test if it holds a games table, since that would mean a catalogue was made although
        // the import failed.
        Assert.False(File.Exists(Path.Combine(place.Dir, "catalogue.db")) && new FileInfo(Path.Combine(place.Dir, "catalogue.db")).Length > 0
            && HasTables(place), $"{what}: a database was made from a damaged file");
    }

    public static TheoryData<string> DamagedDatabases() =>
        new() { "garbage", "truncated", "a folder", "a stranger's tables", "empty", "a database of something else", "a row changed behind its index" };

    [Theory, MemberData(nameof(DamagedDatabases))]
    public void A_damaged_database_is_reported_in_one_line_and_the_service_does_not_start(string what)
    {
        using var place = new Place(Databases.Sqlite);
        var db = Path.Combine(place.Dir, "catalogue.db");
        switch (what)
        {
            case "garbage":
                // The same bytes on each run: 0, 7, 14 and so on, cut to a byte, so that index 37
                // gives 259 - 256 = 3.
                File.WriteAllBytes(db, Enumerable.Range(0, 9000).Select(i => (byte)(i * 7)).ToArray());
                break;
            case "truncated":
                // 300 names of 200 characters make at least 60,000 bytes, so the file has many
                // pages in use and cutting it in half loses some of them.
                using (var s = new Service(place.Options()))
                    for (var i = 0; i < 300; i++) s.Send(HttpMethod.Post, "/api/games", Service.Record(0, new string('x', 200)));
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                using (var f = new FileStream(db, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "a folder":
                Directory.CreateDirectory(db);
                break;
            case "a stranger's tables":
                // A table with the catalogue's name but other columns: finding the name alone must
                // not be enough to accept the file.
                place.Sql("CREATE TABLE games (something TEXT)");
                break;
            case "empty":
                // SQLite itself opens a zero-length file as a valid, empty database, so the
                // refusal has to come from the service.
                File.WriteAllBytes(db, []);
                break;
            case "a database of something else":
                place.Sql("CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('hello')");
                break;
            case "a row changed behind its index":
                // Name and package differ in each record (g0 and com.reef.g0), so an index that
                // holds one and claims to hold the other is wrong for all 50 rows.
                using (var s = new Service(place.Options()))
                    for (var i = 0; i < 50; i++) s.Send(HttpMethod.Post, "/api/games", Service.Record(0, $"g{i}", $"com.reef.g{i}"));
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                // The index now claims to be of the names, while it holds the packages: each row disagrees with it.
                place.Sql("PRAGMA writable_schema = ON; UPDATE sqlite_master SET sql = 'CREATE INDEX games_by_package ON games (game_name)' WHERE name = 'games_by_package'");
                break;
        }
        // Null for the folder, because File.Exists is false for a directory. There are then no
        // bytes to compare after the run.
        var before = File.Exists(db) ? File.ReadAllBytes(db) : null;

        var (code, errors) = Run(place);

        Assert.True(code == 3, $"{what}: exit {code}; {errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("catalogue.db", line);
        // Lines of a .NET stack trace begin this way; an error that was handled prints none.
        Assert.DoesNotContain("   at ", errors);
        // A refused start must not repair, upgrade or otherwise write to the file, byte for byte.
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(db));
    }

    [Fact]
    public void The_full_check_at_start_can_be_skipped_for_a_huge_file()
    {
        using var place = new Place(Databases.Sqlite);
        using (var s = new Service(place.Options()))
            for (var i = 0; i < 20; i++) s.Send(HttpMethod.Post, "/api/games", Service.Record(0, $"g{i}", $"com.reef.g{i}"));
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The same damage that stops the start in the test above. With the full check switched off
        // the service must come up in spite of it.
        place.Sql("PRAGMA writable_schema = ON; UPDATE sqlite_master SET sql = 'CREATE INDEX games_by_package ON games (game_name)' WHERE name = 'games_by_package'");

        // The quick check alone does not compare rows with their indexes.
        using var p = new ServiceProcess(["--urls", "http://127.0.0.1:0", "--data-dir", place.Dir, "--quiet", "--integrity-check-seconds", "0"]);
        // Needs no assertion, as it throws a TimeoutException if the service does not report its
        // address in time.
        p.WaitUntilListening(Start);
    }

    [Fact]
    public void An_existing_file_is_never_taken_for_a_new_catalogue_and_a_new_one_is_made_whole()
    {
        using var place = new Place(Databases.Sqlite);
        var db = Path.Combine(place.Dir, "catalogue.db");
        // What a start stopped while making a new catalogue leaves: the half-made file beside the name, never under it.
        File.WriteAllText(db + ".new", "half made");
        // A new catalogue holds one record from the beginning, so this shows that it was filled
        // and not merely created.
        using (var s = new Service(place.Options()))
            Assert.Single(s.All());
        Assert.False(File.Exists(db + ".new"));
        Assert.True(new FileInfo(db).Length > 0);
    }

    public static TheoryData<string> Losses() => new() { "deleted", "replaced by a copy", "moved away" };

    [Theory, MemberData(nameof(Losses))]
    public void A_database_file_taken_away_under_the_service_refuses_changes_with_503_and_an_unhealthy_health(string how)
    {
        using var place = new Place(Databases.Sqlite);
        var db = Path.Combine(place.Dir, "catalogue.db");
        // Port 0 lets the system choose a free port, so tests cannot collide. The address in use
        // is then read from the service's output.
        using var p = new ServiceProcess(["--urls", "http://127.0.0.1:0", "--data-dir", place.Dir, "--quiet", "--open-writes"]);
        using var http = new HttpClient { BaseAddress = new Uri(p.WaitUntilListening(Start)) };
        HttpStatusCode Send(HttpMethod method, string path, string? json = null) => http.Send(new HttpRequestMessage(method, path)
        {
            Content = json is null ? null : new StringContent(json, System.Text.Encoding.UTF8, "application/json"),
        }).StatusCode;
        // A change that succeeds first shows that the refusals below come from the loss of the
        // file. This record gets id 2, after the one a new catalogue starts with, so the PUT and
        // DELETE below name records that exist.
        Assert.Equal(HttpStatusCode.Created, Send(HttpMethod.Post, "/api/games", Service.Record(0, "kept")));

        switch (how)
        {
            case "deleted": File.Delete(db); break;
            // The copy has the same name and bytes but is another file on the disk. A check that
            // the path exists or that the content looks right would miss it; the service has to
            // compare the identity of the file.
            case "replaced by a copy": File.Copy(db, db + ".copy"); File.Move(db + ".copy", db, overwrite: true); break;
            case "moved away": File.Move(db, db + ".old"); break;
        }

        Assert.Equal(HttpStatusCode.ServiceUnavailable, Send(HttpMethod.Post, "/api/games", Service.Record(0, "never answered")));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, Send(HttpMethod.Put, "/api/games/1", Service.Record(1, "never answered")));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, Send(HttpMethod.Delete, "/api/games/2"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, Send(HttpMethod.Get, "/health"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, Send(HttpMethod.Get, "/health/ready"));
        // Kill waits until the output has been read to its end, so the message cannot still be on
        // its way when Output is checked.
        p.Kill();
        Assert.Contains("is no longer the file the service opened", p.Output);
    }

    [LinuxFact]
    public void No_file_of_the_catalogue_is_mapped_into_memory()
    {
        using var place = new Place(Databases.Sqlite);
        using var s = new Service(place.Options());
        // Writes and then reads through the database, so that a mapping made by either would show
        // in the list below.
        for (var i = 0; i < 20; i++) s.Send(HttpMethod.Post, "/api/games", Service.Record(0, $"g{i}"));
        s.All();
        // A mapped file whose pages can no longer be written kills the process (SIGBUS) instead of failing one change.
        Assert.DoesNotContain(File.ReadAllLines("/proc/self/maps"), line => line.Contains(place.Dir));
    }

    /// <summary>
    /// The values of XDG_DATA_HOME and HOME, then the folder expected. An empty or relative
    /// XDG_DATA_HOME is passed over, and the folder falls back to .local/share under HOME.
    /// </summary>
    public static TheoryData<string, string, string> DataFolders() => new()
    {
        { "/home/reef/.data", "/home/reef", "/home/reef/.data/catalogue-service" },
        { "", "/home/reef", "/home/reef/.local/share/catalogue-service" },
        { "relative/not/allowed", "/home/reef", "/home/reef/.local/share/catalogue-service" },
    };

    [Theory, MemberData(nameof(DataFolders))]
    public void The_records_live_in_the_users_data_folder_never_beside_the_program(string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The variables come from the dictionary, with null for names it lacks, so the machine's
        // own environment has no part in the result.
        var o = CatalogueOptions.Parse([], name => env.GetValueOrDefault(name));
        Assert.Equal(expected, o.DataDir);
        Assert.NotEqual(Path.GetFullPath(AppContext.BaseDirectory).TrimEnd('/'), Path.GetFullPath(o.DataDir).TrimEnd('/'));
        // The command line wins over both variables, and its path is used as given, without a
        // catalogue-service folder added.
        Assert.Equal("/srv/cat", CatalogueOptions.Parse(["--data-dir", "/srv/cat"], name => env.GetValueOrDefault(name)).DataDir);
    }

    [Fact]
    public void An_old_records_file_is_imported_once_and_kept_as_it_was()
    {
        using var place = new Place(Databases.Sqlite);
        var file = Path.Combine(place.Dir, "games.json");
        // The ids leave a gap between 1 and 7, which shows below whether ids are kept and how the
        // next one is chosen.
        var text = """
            [
              {"GameID": 1, "GameName": "Shark Reef", "PackageName": "com.sharkreef.game", "Status": 2},
              {"GameID": 7, "GameName": "Meg Rush", "PackageName": "com.reef.meg", "Status": 1}
            ]
            """;
        File.WriteAllText(file, text);

        using (var s = new Service(place.Options()))
        {
            Assert.Equal([(1, 2), (7, 1)], s.All().Select(g => (g.GameID, g.Status)));
            // The next id is one above the highest, 7 + 1 = 8, and not the free 2.
            Assert.Equal(8, Service.Game(s.Send(HttpMethod.Post, "/api/games", Service.Record(0, "new"))).GameID);
            // The file still lists game 7. If the second start imported it again, the deleted game
            // would come back and the check for 1 and 8 would fail.
            s.Send(HttpMethod.Delete, "/api/games/7");
        }
        using (var again = new Service(place.Options()))
            Assert.Equal([1, 8], again.All().Select(g => g.GameID));
        Assert.Equal(text, File.ReadAllText(file));
    }

    [Fact]
    public void A_full_disk_fails_the_change_with_507_and_what_is_served_stays_what_is_stored()
    {
        using var place = new Place(Databases.Sqlite);
        var path = Path.Combine(place.Dir, "catalogue.db");
        // The names the database should hold, in order of id, beginning with the record of a new
        // catalogue. A name is added only after the service has answered Created.
        var stored = new List<string> { "Shark Reef" };
        // A limit on the number of pages stands in for a full disk: SQLite refuses to grow the
        // file past it. The 200 letters in each name make that happen soon.
        using (var s = new Service(place.Options(), new SqliteCatalogueDatabase(path, maxPageCount: 12)))
        {
            HttpStatusCode status;
            var n = 0;
            // Ends at the first answer other than Created. The bound of 10,000 keeps the test from
            // running on if the limit does not take effect.
            do
            {
                var name = $"game {n++} " + new string('g', 200);
                status = s.Send(HttpMethod.Post, "/api/games", Service.Record(0, name)).StatusCode;
                if (status == HttpStatusCode.Created) stored.Add(name);
            } while (status == HttpStatusCode.Created && n < 10_000);

            Assert.Equal(HttpStatusCode.InsufficientStorage, status);
            Assert.Equal(stored, s.All().Select(g => g.GameName));
            // A change that does not need more room still goes through.
            Assert.Equal(HttpStatusCode.NoContent, s.Send(HttpMethod.Delete, "/api/games/2").StatusCode);
            // Id 2 is the second record, so it stands at index 1 of the list.
            stored.RemoveAt(1);
        }
        // Opened again without the page limit: what is now read from the file must match what was
        // served while it was full.
        using var again = new Service(place.Options());
        Assert.Equal(stored, again.All().Select(g => g.GameName));
    }

    /// <summary>
    /// Runs the service until it ends by itself. If it starts after all, WaitForExit throws after
    /// 30 seconds and the using kills the process, so a start that should have failed does not hang
    /// the tests.
    /// </summary>
    private static (int Code, string Errors) Run(Place place)
    {
        using var p = new ServiceProcess(["--urls", "http://127.0.0.1:0", "--data-dir", place.Dir, "--quiet"]);
        var code = p.WaitForExit(Start);
        return (code, p.Errors);
    }

    /// <summary>
    /// Opens the file read-only, so that looking cannot create or change it, and without pooling,
    /// so that no connection stays open. A file SQLite cannot read counts as having no tables.
    /// </summary>
    private static bool HasTables(Place place)
    {
        try
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(place.Dir, "catalogue.db")};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'games'";
            return Convert.ToInt64(cmd.ExecuteScalar()) > 0;
        }
        catch (Microsoft.Data.Sqlite.SqliteException) { return false; }
    }
}
