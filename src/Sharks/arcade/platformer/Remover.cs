using System.Collections;
using Reef;
using Reef.Data;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>
/// The water: whatever falls in splashes and is gone; the hero's fall starts the level again 2 seconds later, unless
/// the level offers its own restart (then it waits for the player there).
/// </summary>
public class Remover : Behaviour
{
    public Template? splash;
    /// <summary>Whether the hero's fall reloads the level by itself.</summary>
    public bool reloadOnFall = true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (!o.Exists || o.Life != ObjectLife.InScene) return;
        if (o.CompareTag("Player"))
        {
            if (GameObject.FindWithTag("MainCamera")?.GetComponent<CameraFollow>() is { } follow) follow.Enabled = false;
            if (GameObject.FindWithTag("HealthBar") is { ActiveSelf: true } bar) bar.SetActive(false);
            if (splash is not null) GameObject.Instantiate(splash, o.Transform.Position, Transform.EulerAngles);
            GameObject.Destroy(o);
            if (reloadOnFall) StartCoroutine(ReloadGame());
            return;
        }
        if (splash is not null) GameObject.Instantiate(splash, o.Transform.Position, Transform.EulerAngles);
        GameObject.Destroy(o);
    }

    private IEnumerator ReloadGame()
    {
        yield return new WaitForSeconds(2f);
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }
}
