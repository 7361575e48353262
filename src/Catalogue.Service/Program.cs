using Catalogue.Service;

// catalogue-service [--urls http://127.0.0.1:5080] [--data-dir DIR] [--postgres CONNECTION] ... (catalogue-service --help)
if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(CatalogueOptions.Usage);
    return 0;
}
CatalogueOptions options;
try { options = CatalogueOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine($"catalogue-service: {e.Message}");
    Console.Error.WriteLine(CatalogueOptions.Usage);
    return 2;
}

WebApplication app;
try { app = CatalogueApp.Build(options); }
catch (CatalogueFault fault)
{
    Console.Error.WriteLine($"catalogue-service: {GameStore.OneLine(fault.Message)}");
    return 3;
}

// It listens first, alive and not yet ready, while the database is checked, made or imported.
try { await app.StartAsync(); }
catch (IOException e)
{
    Console.Error.WriteLine($"catalogue-service: cannot listen on {options.Url}: {GameStore.OneLine(e.Message)}");
    return 4;
}
var db = app.Services.GetRequiredService<CatalogueDatabase>();
var stopping = app.Lifetime.ApplicationStopping;
while (true)
{
    try
    {
        await CatalogueApp.OpenAsync(app);
        break;
    }
    // A database server out of reach is waited for (alive, not ready), as it would be once the service runs.
    catch (CatalogueFault fault) when (fault.Kind == CatalogueFaultKind.Unavailable && !stopping.IsCancellationRequested)
    {
        Console.Error.WriteLine($"catalogue-service: waiting for the database: {GameStore.OneLine(fault.Message)}");
        try { await Task.Delay(TimeSpan.FromSeconds(2), stopping); }
        catch (OperationCanceledException) { }
    }
    catch (CatalogueFault fault)
    {
        await app.StopAsync();
        Console.Error.WriteLine($"catalogue-service: {GameStore.OneLine(fault.Message)}");
        return 3;
    }
    if (stopping.IsCancellationRequested)
    {
        await app.StopAsync();
        return 0;
    }
}
Console.WriteLine($"Games catalogue on {CatalogueApp.Address(app)}/api/games, records in the {db.Describe}");
await app.WaitForShutdownAsync();
return 0;
