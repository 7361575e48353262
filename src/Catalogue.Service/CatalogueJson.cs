using System.Text.Json.Serialization;

namespace Catalogue.Service;

/// <summary>The answer of the health addresses.</summary>
public sealed record HealthAnswer(string status);

/// <summary>
/// How records are read and written, made when the service is built (no reflection, so the service can be trimmed):
/// members under their own names, matched without regard to case when read.
/// </summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(CatalogueGame))]
[JsonSerializable(typeof(List<CatalogueGame?>))]
[JsonSerializable(typeof(HealthAnswer))]
public sealed partial class CatalogueJson : JsonSerializerContext;
