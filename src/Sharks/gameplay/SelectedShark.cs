using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>Switches the menu's shark preview to a given shark; child n of <see cref="sharkparent"/> is shark n.</summary>
public class SelectedShark : Behaviour
{
    public GameObject? sharkparent;

    /// <summary>Hides every preview but the last child (which stays as designed), then shows shark <paramref name="chilnum"/>.</summary>
    public void ChildEnable(int chilnum)
    {
        if (sharkparent is null) return;
        var t = sharkparent.Transform;
        for (var i = 0; i < t.ChildCount - 1; i++) t.GetChild(i).GameObject.SetActive(false);
        if (chilnum >= 0 && chilnum < t.ChildCount) t.GetChild(chilnum).GameObject.SetActive(true);
        else Reef.Diagnostics.Log.Error($"No preview for shark {chilnum}");
    }
}
