using Reef;
using Reef.Controls;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>
/// After the crabs get the hero, shows the try-again panel; R or its button plays the level again. (A fall into the
/// water starts the level again by itself.)
/// </summary>
public class RestartOffer : Behaviour
{
    public PlayerControl? player;
    public GameObject? panel;
    public float delay = 1.2f;

    private float _deadFor;
    private bool _died;

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnUpdate()
    {
        // Caught by the crabs (the hero's control is off), even when it then falls in the water.
        _died |= player is not null && player.GameObject.Exists && !player.Enabled;
        if (!_died) return;
        _deadFor += Time.DeltaTime;
        if (_deadFor >= delay && panel is { ActiveSelf: false }) panel.SetActive(true);
        if (panel is { ActiveSelf: true } && Input.GetKeyDown(Key.R)) TryAgain();
    }

    public void TryAgain() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
}
