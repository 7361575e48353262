using Reef.Storage;

// Writes progress in a tight loop until it is killed; the store tests kill it at random moments and reopen the store.
// Usage: StoreWriter FOLDER
// Every value written follows one pattern, so that a reader can tell a value that was written from a damaged one:
// "count" = n, then "slot{n % 5}" = n (int) and "half{n % 5}" = n + 0.5 (float), for n counting up from the stored count.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreWriter FOLDER");
    return 2;
}

var store = FileStore.Open(args[0]);
var n = store.GetInt("count", -1) + 1;
var announced = false;
while (true)
{
    store.SetInt("count", n);
    store.SetInt($"slot{n % StorePattern.Slots}", n);
    store.SetFloat($"half{n % StorePattern.Slots}", n + 0.5f);
    // Two writes land on the disk before the test may kill it, so that a backup lies beside the store from then on,
    // however slowly a busy machine lets the writer thread run.
    if (!announced && store.Writes < 2) store.Flush();
    else if (!announced)
    {
        Console.Out.WriteLine("writing");
        Console.Out.Flush();
        announced = true;
    }
    n++;
}

internal static class StorePattern
{
    public const int Slots = 5;
}
