using Reef;
using Reef.Controls;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Arcade.Platformer;

/// <summary>
/// When the hero is lost, the try-again panel says how (caught by the crabs, or fallen into the water) and the level
/// waits for the player: R or its button plays it again. Nothing is offered once the hero has reached the flag.
/// </summary>
public class RestartOffer : Behaviour
{
    public PlayerControl? player;
    public GameObject? panel;
    public float delay = 1.2f;
    /// <summary>The panel's title, and what it says for each way of losing the hero.</summary>
    public Label? title;
    public string caughtText = "The crabs got you!";
    public string fellText = "You fell into the water!";
    public PlatformFinish? finish;

    private float _deadFor;
    private bool _died;

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnUpdate()
    {
        if (!_died && player is not null && finish is not { Reached: true })
        {
            // Caught by the crabs (the hero's control is off), or gone into the water (the hero is gone).
            if (!player.GameObject.Exists) Lost(fellText);
            else if (!player.Enabled) Lost(caughtText);
        }
        if (!_died) return;
        _deadFor += Time.DeltaTime;
        if (_deadFor >= delay && panel is { ActiveSelf: false }) panel.SetActive(true);
        if (panel is { ActiveSelf: true } && Input.GetKeyDown(Key.R)) TryAgain();
    }

    private void Lost(string how)
    {
        _died = true;
        if (title is not null) title.Text = how;
    }

    public void TryAgain() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
}
