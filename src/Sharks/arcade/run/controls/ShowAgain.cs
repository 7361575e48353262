using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>
/// Shows again the controls that hide themselves when they start (the gold-mine, hunt, ice and white loaders): on
/// the first frame, once the player's best run score has reached <see cref="needBest"/>; until then the
/// <see cref="locked"/> plate stands in their place, telling what opens them.
/// </summary>
public class ShowAgain : Behaviour
{
    public List<GameObject> controls = new();
    public float needBest;
    public GameObject? locked;
    /// <summary>The card's line, and what it says while the controls are locked and once they are open.</summary>
    public Reef.Rendering.TextRenderer? note;
    public string lockedNote = "";
    public string openNote = "";
    protected override void OnUpdate()
    {
        // Once, on the first frame (after the controls have hidden themselves).
        Enabled = false;
        // The best of this run of the game, or the stored best when no run keeper has been up yet.
        var best = Math.Max(levelup.BestScore, Reef.Store.GetFloat("bestlevelup", 0f));
        var open = best >= needBest;
        foreach (var c in controls) c.SetActive(open);
        locked?.SetActive(!open);
        if (note is not null && (open ? openNote : lockedNote) is { Length: > 0 } line) note.Text = line;
    }
}
