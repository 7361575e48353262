using Catalogue.Service;

// catalogue-service [--urls http://127.0.0.1:5080] [--data games.json]
var url = CatalogueApp.DefaultUrl;
var data = Path.Combine(AppContext.BaseDirectory, "games.json");
for (var i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--urls") url = args[++i];
    else if (args[i] == "--data") data = args[++i];
}

var app = CatalogueApp.Create(data, url);
Console.WriteLine($"Games catalogue on {url}/api/games, records in {Path.GetFullPath(data)}");
app.Run();
