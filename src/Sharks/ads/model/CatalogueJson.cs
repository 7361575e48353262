using System.Text.Json.Serialization;

namespace Sharks.Ads.Model;

/// <summary>How the catalogue's records are read and written: made when the game is built, names matched without regard to case.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(Game))]
[JsonSerializable(typeof(Game[]))]
internal sealed partial class CatalogueJson : JsonSerializerContext;
