using Reef.Diagnostics;
using Reef.Scenes;
using Sharks.Ads.Model;

namespace Sharks.Ads;

/// <summary>The ads object's way to the catalogue: asks the designer-set client for one record.</summary>
public class GamesClientManager : Behaviour
{
    public GamesClient? gamesClient;

    /// <summary>The record with this id, or none; a failure of the client's own (an unreadable answer) passes on.</summary>
    public async Task<Game?> GetGame(int id)
    {
        if (gamesClient is null)
        {
            Log.Error("GamesClient is not assigned.");
            return null;
        }
        return await gamesClient.GetGamesAsync(id);
    }
}
