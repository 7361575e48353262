using Reef.Diagnostics;
using Reef.Effects;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>Puts the particles of its object on a drawing layer by name.</summary>
public class SetParticleSortingLayer : Behaviour
{
    public string sortingLayerName = "";

    protected override void OnStart()
    {
        if (GetComponent<ParticleSystem>() is not { } ps) return;
        try { ps.SetSortingLayer(sortingLayerName); }
        catch (ArgumentException e) { Log.Error($"SetParticleSortingLayer on '{GameObject.Path}': {e.Message}"); }
    }
}
