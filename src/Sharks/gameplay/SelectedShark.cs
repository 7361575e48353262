using Reef.Diagnostics;
using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>Switches a shark preview to the given shark; the last preview child is never switched off.</summary>
public class SelectedShark : Behaviour
{
    public GameObject? sharkparent;

    public void ChildEnable(int chilnum)
    {
        if (sharkparent is null) return;
        var parent = sharkparent.Transform;
        for (var i = 0; i < parent.ChildCount - 1; i++) parent.GetChild(i).GameObject.SetActive(false);
        if (chilnum >= 0 && chilnum < parent.ChildCount) parent.GetChild(chilnum).GameObject.SetActive(true);
        else Log.Error($"No preview for shark {chilnum}");
    }
}
