using Reef;
using Reef.Data;
using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>One randomly chosen decoration on a background tile, replaced whenever the tile comes round again.</summary>
public class Decurations : Behaviour
{
    public Transform? Decurationpos;
    public List<Template> DecurationObjects = new();
    /// <summary>Asks for a new decoration on the next frame.</summary>
    public bool change;

    protected override void OnStart() => Change();

    protected override void OnUpdate()
    {
        if (!change) return;
        Change();
        change = false;
    }

    public void Change()
    {
        var anchor = Decurationpos!;
        if (anchor.ChildCount > 0) GameObject.Destroy(anchor.GetChild(0).GameObject);
        var i = Rng.Range(0, DecurationObjects.Count - 1);
        GameObject.Instantiate(DecurationObjects[i], anchor);
    }
}
