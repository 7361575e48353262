using Reef;
using Reef.Data;
using Reef.Scenes;
using Sharks.Progress;

namespace Sharks.Gameplay;

/// <summary>Creates the player's shark from the template of the selected shark number.</summary>
public class PlayerSpawner : Behaviour
{
    public static PlayerSpawner? instance;

    /// <summary>Player-shark templates indexed by shark number.</summary>
    public List<Template> Players = new();

    protected override void OnStart()
    {
        instance = this;
        PlayerSpawnerIni();
        if (Store.GetInt(StringKeys.Key_GamePlay_Complete, 0) == 0) Store.SetInt(StringKeys.Key_GamePlay_Complete, 1);
    }

    /// <summary>Creates a copy of the selected shark's template where the template places it.</summary>
    public void PlayerSpawnerIni()
    {
        var n = Store.GetInt(StringKeys.Key_Players, 0);
        // A stored number this level has no shark for (an edited or damaged store) plays the free shark.
        if (n < 0 || n >= Players.Count)
        {
            Reef.Diagnostics.Log.Error($"No player shark for the selected shark {n}; playing shark 0");
            n = 0;
        }
        GameObject.Instantiate(Players[n]);
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
