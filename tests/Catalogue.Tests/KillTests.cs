/*
 * Starts the service as a separate process, lets one writer send it changes, kills it after a
 * short random delay and starts it again on the same stored data. The two collections outside the
 * loop carry what was answered from round to round, and each round begins by comparing them with
 * the full list. Two sealed classes run the same body, one for each database kind.
 */
using System.Net;
using System.Net.Http.Json;
using Catalogue.Service;

namespace Catalogue.Tests;

/// <summary>
/// The service killed fifty times while it writes: every change it answered is there after each restart, and nothing
/// it did not answer shows half done.
/// </summary>
public abstract class KillTests(string kind)
{
    private const int Kills = 50;

    protected void Fifty_kills_during_writes_lose_no_answered_change()
    {
        using var place = new Place(kind);
        // The fixed seed gives the same sequence of delays on each run, 20 to 149 ms; what the
        // writer is doing at that moment still varies.
        var random = new Random(20261223);
        // Holds the last answered state of each record whose outcome is certain. A record with a
        // change in flight is in neither this map nor the deleted set, since a kill may leave
        // either outcome.
        var answered = new Dictionary<int, CatalogueGame>();
        var deleted = new HashSet<int>();
        var args = new[] { "--urls", "http://127.0.0.1:0", "--data-dir", place.Dir, "--quiet", "--open-writes" };

        for (var round = 0; round < Kills; round++)
        {
            using var service = new ServiceProcess(args, place.Postgres);
            using var http = new HttpClient { BaseAddress = new Uri(service.WaitUntilListening(TimeSpan.FromSeconds(30))), Timeout = TimeSpan.FromSeconds(10) };

            // What the last rounds answered is all there, as it was answered.
            var all = new Dictionary<int, CatalogueGame>();
            for (var next = "/api/games?limit=1000"; next is not null;)
            {
                using var page = http.GetAsync(next).GetAwaiter().GetResult();
                // Add throws on an id already present, so a list that gave one record on two pages
                // would fail here.
                foreach (var g in page.Content.ReadFromJsonAsync<CatalogueGame[]>().GetAwaiter().GetResult()!) all.Add(g.GameID, g);
                next = Service.NextPage(page);
            }
            foreach (var (id, g) in answered)
            {
                Assert.True(all.TryGetValue(id, out var found), $"round {round}: record {id} is lost");
                Assert.Equal((g.GameName, g.Status), (found.GameName, found.Status));
            }
            Assert.All(deleted, id => Assert.False(all.ContainsKey(id), $"round {round}: deleted record {id} is back"));

            var writer = Task.Run(() =>
            {
                try
                {
                    for (var i = 0; ; i++)
                    {
                        var game = new CatalogueGame { GameName = $"r{round}-{i}", Status = i % 4 };
                        var post = http.PostAsJsonAsync("/api/games", game).GetAwaiter().GetResult();
                        if (post.StatusCode != HttpStatusCode.Created) return;
                        var made = post.Content.ReadFromJsonAsync<CatalogueGame>().GetAwaiter().GetResult()!;
                        lock (answered) answered[made.GameID] = made;
                        if (i % 3 == 2)
                        {
                            var change = new CatalogueGame { GameID = made.GameID, GameName = made.GameName + "+", Status = 7 };
                            // The record leaves the map before the PUT goes out: if the kill cuts
                            // off the answer, the old and the new values are both acceptable, and
                            // an old one left here could fail the next round.
                            lock (answered) answered.Remove(made.GameID);
                            if (http.PutAsJsonAsync($"/api/games/{made.GameID}", change).GetAwaiter().GetResult().StatusCode == HttpStatusCode.OK)
                                lock (answered) answered[made.GameID] = change;
                        }
                        if (i % 5 == 4)
                        {
                            // Left out before the request for the same reason. At i = 14 both
                            // branches run, so the record is created, changed and then deleted.
                            lock (answered) answered.Remove(made.GameID);
                            if (http.DeleteAsync($"/api/games/{made.GameID}").GetAwaiter().GetResult().StatusCode == HttpStatusCode.NoContent)
                                lock (answered) deleted.Add(made.GameID);
                        }
                    }
                }
                catch (HttpRequestException) { }
                catch (TaskCanceledException) { }
                catch (IOException) { }
            });
            Thread.Sleep(random.Next(20, 150));
            service.Kill();
            // The writer must be done before the next round reads the collections without a lock.
            // A hung request ends at the client's 10 second timeout, inside these 20 seconds.
            Assert.True(writer.Wait(TimeSpan.FromSeconds(20)), "the writer did not notice the kill");
        }
        // Guards against an empty pass, where the kills come before the writer gets anything
        // answered. Deleted records are not in the count.
        Assert.True(answered.Count > Kills, $"only {answered.Count} changes were answered in {Kills} rounds");
    }
}

[Trait("Category", "Slow")]
public sealed class SqliteKillTests() : KillTests(Databases.Sqlite)
{
    [Fact]
    [Trait("Category", "Slow")]
    public void Fifty_kills_during_writes() => Fifty_kills_during_writes_lose_no_answered_change();
}

[Trait("Category", "Slow")]
public sealed class PostgresKillTests() : KillTests(Databases.Postgres)
{
    [PostgresFact]
    [Trait("Category", "Slow")]
    public void Fifty_kills_during_writes() => Fifty_kills_during_writes_lose_no_answered_change();
}
