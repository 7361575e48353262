using System.Security.Cryptography;
using System.Text;

namespace Catalogue.Service;

/// <summary>
/// The entity tag of a record as stored: it changes whenever any of its fields does, so a client that sends back the
/// tag it read (If-Match) changes the record only if no one else has changed it since.
/// </summary>
public static class RecordTag
{
    public static string Of(CatalogueGame g)
    {
        // Lengths before the texts, and a mark for none, so that no two records share a form.
        var form = $"{g.GameID}|{Text(g.GameName)}|{Text(g.PackageName)}|{g.Status}";
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(form), hash);
        return "\"" + Convert.ToHexStringLower(hash[..12]) + "\"";
    }

    private static string Text(string? s) => s is null ? "-" : $"{s.Length}:{s}";

    /// <summary>The tags of an If-Match header (null when there is none); weak tags never match a change.</summary>
    public static IReadOnlyList<string>? Parse(Microsoft.Extensions.Primitives.StringValues header)
    {
        if (header.Count == 0) return null;
        var tags = new List<string>();
        foreach (var value in header)
            foreach (var part in (value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (!part.StartsWith("W/", StringComparison.Ordinal)) tags.Add(part);
        return tags;
    }
}
