using System.Numerics;
using Reef;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Gameplay;
using Sharks.Progress;

namespace Sharks.Level;

/// <summary>
/// The strip of free play: one button per shark the player owns, side by side at the top of the screen. A press
/// swaps the swimming shark for that one where it swims (it starts from its own stored level); the shark in play
/// is ringed.
/// </summary>
public class SharkStrip : Behaviour
{
    /// <summary>The buttons of sharks 0 to 9, in order; those of sharks not bought are hidden.</summary>
    public List<Button> sharks = new();
    /// <summary>Distance between the centres of two shown buttons, and the centre of the strip (x).</summary>
    public float spacing = 92f;
    public float centre = 0f;
    public Reef.Rendering.Color ring = new(255, 224, 130);
    public Reef.Rendering.Color plain = new(255, 255, 255, 64);

    protected override void OnStart()
    {
        var shown = 0;
        for (var n = 0; n < sharks.Count; n++) if (Owned(n)) shown++;
        var x = centre - (shown - 1) * spacing / 2f;
        for (var n = 0; n < sharks.Count; n++)
        {
            var owned = Owned(n);
            sharks[n].GameObject.SetActive(owned);
            if (!owned) continue;
            sharks[n].Position = new Vector2(x, sharks[n].Position.Y);
            x += spacing;
        }
        Ring();
    }

    private static bool Owned(int n) => n == 0 || Store.GetInt(StringKeys.Key_Sharks[n], 0) == 1;

    /// <summary>Swims on with shark <paramref name="n"/>, if it is bought and the game is in play.</summary>
    public void Pick(int n)
    {
        if (n < 0 || n >= sharks.Count || !Owned(n)) return;
        if (PauseManager.instance is { ispause: true } || UIManager.instance is { issaveme: true }) return;
        var current = sharkblue.instance;
        if (current is null || !current.GameObject.ActiveInHierarchy || current.SharkNumber == n) return;
        if (PlayerSpawner.instance is not { } spawner) return;
        Store.SetInt(StringKeys.Key_Players, n);
        var where = current.Transform.Position;
        GameObject.Destroy(current.GameObject);
        spawner.PlayerSpawnerIni();
        if (sharkblue.instance is { } fresh && !ReferenceEquals(fresh, current)) fresh.Transform.Position = where;
        // The new shark's bar starts empty, with its own target.
        UIManager.instance?.ResetlevelEnergyBar();
        Ring();
    }

    private void Ring()
    {
        var playing = Store.GetInt(StringKeys.Key_Players, 0);
        for (var n = 0; n < sharks.Count; n++) sharks[n].Outline = n == playing ? ring : plain;
    }
}
