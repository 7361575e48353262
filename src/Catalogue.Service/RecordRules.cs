using System.Text.Json;

namespace Catalogue.Service;

/// <summary>How a record sent to the service is read and checked.</summary>
public static class RecordRules
{
    /// <summary>
    /// The record of a request body, or the answer that refuses it (400, 413, or 415 for a body that is not declared
    /// JSON: a web page may send text/plain to any address without asking, never application/json).
    /// </summary>
    public static async Task<(CatalogueGame? Game, IResult? Refusal)> ReadAsync(HttpRequest request, CatalogueOptions options)
    {
        if (!request.HasJsonContentType())
            return (null, Results.Text("The body must be sent as application/json.", statusCode: StatusCodes.Status415UnsupportedMediaType));
        CatalogueGame? game;
        try { game = await JsonSerializer.DeserializeAsync(request.Body, CatalogueJson.Default.CatalogueGame); }
        catch (JsonException e)
        {
            var field = e.Path is { Length: > 2 } path ? path.TrimStart('$', '.') : null;
            return (null, Results.BadRequest(field is null
                ? "The body is not a game record."
                : $"The field {field} does not hold a value of its type."));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Results.Text($"The body is larger than {options.MaxBodyBytes} bytes.", statusCode: 413));
        }
        if (game is null) return (null, Results.BadRequest("The body is not a game record."));
        return (game, Check(game, options));
    }

    /// <summary>Null when the record may be stored, else the answer naming the field at fault.</summary>
    public static IResult? Check(CatalogueGame game, CatalogueOptions options) =>
        CheckText("GameName", game.GameName, options) ?? CheckText("PackageName", game.PackageName, options);

    private static IResult? CheckText(string field, string? value, CatalogueOptions options)
    {
        if (value is null) return null;
        if (value.Length > options.MaxFieldLength)
            return Results.Text($"The field {field} is longer than {options.MaxFieldLength} characters.", statusCode: 413);
        foreach (var ch in value)
            if (char.IsControl(ch))
                return Results.BadRequest($"The field {field} holds a control character.");
        return null;
    }
}
