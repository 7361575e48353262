namespace Reef.Platform;

/// <summary>Opens web addresses for the player.</summary>
public interface IBrowser
{
    /// <summary>Asks for the address to be opened. <paramref name="unavailable"/> is called, possibly later and from
    /// another thread, when it turns out that nothing here can open it.</summary>
    void Open(string url, Action? unavailable = null);
}
