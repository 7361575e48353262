/*
 * Each frame it tests whether the hero is missing, out of the scene or has its control switched
 * off. Only frames that find this add to the clock that brings up the panel.
 */
using Reef;
using Reef.Controls;
using Reef.Scenes;

namespace Sharks.Arcade.Platform;

/// <summary>After the hero dies, shows the try-again panel; R or its button plays the level again.</summary>
public class RestartOffer : Behaviour
{
    public PlayerControl? player;
    public GameObject? panel;
    public float delay = 1.2f;

    private float _deadFor;

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnUpdate()
    {
        var dead = player is null || !player.GameObject.Exists || !player.Enabled;
        if (!dead) return;
        _deadFor += Time.DeltaTime;
        if (_deadFor >= delay && panel is { ActiveSelf: false }) panel.SetActive(true);
        // The key counts only while the panel is up, so R pressed during the delay does nothing.
        if (panel is { ActiveSelf: true } && Input.GetKeyDown(Key.R)) TryAgain();
    }

    public void TryAgain() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
}
