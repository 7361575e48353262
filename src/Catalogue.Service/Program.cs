using Catalogue.Service;

// catalogue-service [--urls http://127.0.0.1:5080] [--data-dir DIR] [--postgres CONNECTION] ...
CatalogueOptions options;
try { options = CatalogueOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine($"catalogue-service: {e.Message}");
    Console.Error.WriteLine(CatalogueOptions.Usage);
    return 2;
}

WebApplication app;
try { app = CatalogueApp.Create(options); }
catch (CatalogueFault fault)
{
    Console.Error.WriteLine($"catalogue-service: {fault.Message}");
    return 3;
}

var store = app.Services.GetRequiredService<GameStore>();
try { await app.StartAsync(); }
catch (IOException e)
{
    Console.Error.WriteLine($"catalogue-service: cannot listen on {options.Url}: {e.Message}");
    return 4;
}
Console.WriteLine($"Games catalogue on {CatalogueApp.Address(app)}/api/games, records in the {store.Database.Describe}");
await app.WaitForShutdownAsync();
return 0;
