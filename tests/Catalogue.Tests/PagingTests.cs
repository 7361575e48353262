/*
 * Checks the record list as a client sees it: page size, order, the next link and the refusal of
 * bad bounds. One test loads 25,000 records and follows the links from first to last. It also
 * measures the memory allocated for one page, so the class sits in a collection that xunit does
 * not run in parallel with others. The shorter tests need only a few records on SQLite.
 */
using System.Net;
using System.Net.Http.Json;
using Catalogue.Service;

namespace Catalogue.Tests;

/// <summary>Tests that measure the process's own allocations: run alone, after the others, so no other test's work is counted.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}

/// <summary>The list a page at a time: bounded pages, each with the link to the next.</summary>
[Collection(AloneCollection.Name)]
public class PagingTests
{
    public static TheoryData<string> Kinds => Databases.Kinds();

    private const int Records = 25_000;

    [Theory, MemberData(nameof(Kinds))]
    public async Task Paging_through_25000_records_gives_each_once_in_bounded_pages(string kind)
    {
        using var place = new Place(kind);
        // The file is written before the service starts, as its records are what the service then
        // lists. The ids 1 to 25,000 take the place of the usual single seed record.
        File.WriteAllText(Path.Combine(place.Dir, "games.json"), System.Text.Json.JsonSerializer.Serialize(
            Enumerable.Range(1, Records).Select(i => new CatalogueGame { GameID = i, GameName = $"game {i}", PackageName = $"com.reef.g{i}", Status = i % 3 })));
        using var s = new Service(place.Options());

        // The list without a limit is its first page, not every record.
        GC.Collect();
        // The counter is cumulative over the whole process, and the service runs in this process,
        // so the difference covers the server's work and the client's reading together.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var first = s.Send(HttpMethod.Get, "/api/games");
        var firstPage = (await first.Content.ReadFromJsonAsync<CatalogueGame[]>())!;
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.Equal(Enumerable.Range(1, 100), firstPage.Select(g => g.GameID));
        Assert.Equal("/api/games?limit=100&after=100", Service.NextPage(first));
        Assert.True(allocated < 2_000_000, $"one page of 100 took {allocated:N0} bytes");

        var seen = new List<int>();
        var pages = 0;
        for (var next = "/api/games?limit=5000"; next is not null; pages++)
        {
            var page = s.Send(HttpMethod.Get, next);
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            var games = (await page.Content.ReadFromJsonAsync<CatalogueGame[]>())!;
            // A limit over the largest page is held to it.
            Assert.True(games.Length <= 1000, $"a page of {games.Length}");
            seen.AddRange(games.Select(g => g.GameID));
            next = Service.NextPage(page);
        }
        Assert.Equal(Enumerable.Range(1, Records), seen);
        // 25,000 records at 1000 a page make exactly 25 pages. The last one is full, so a service
        // that offered a next link after any full page would give a 26th, empty page and fail
        // here.
        Assert.Equal(25, pages);
    }

    [Theory]
    [InlineData("limit=0")]
    [InlineData("limit=-5")]
    [InlineData("limit=ten")]
    [InlineData("after=-1")]
    [InlineData("after=x")]
    public void A_page_asked_for_out_of_bounds_is_refused_with_400(string query)
    {
        using var place = new Place(Databases.Sqlite);
        using var s = new Service(place.Options());
        Assert.Equal(HttpStatusCode.BadRequest, s.Send(HttpMethod.Get, "/api/games?" + query).StatusCode);
    }

    [Fact]
    public async Task The_last_page_has_no_next_link_and_a_page_after_the_end_is_empty()
    {
        using var place = new Place(Databases.Sqlite);
        using var s = new Service(place.Options());
        // Four records and the seed make five, so a limit of 5 fills the page exactly and must
        // still give no link.
        for (var i = 0; i < 4; i++) s.Send(HttpMethod.Post, "/api/games", Service.Record(0, $"g{i}"));
        var full = s.Send(HttpMethod.Get, "/api/games?limit=5");
        Assert.Null(Service.NextPage(full));
        Assert.Equal(5, (await full.Content.ReadFromJsonAsync<CatalogueGame[]>())!.Length);
        Assert.Equal("[]", s.Text("/api/games?after=5"));
    }
}
