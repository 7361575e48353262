using System.Collections;
using Reef;
using Reef.Data;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>The water: whatever falls in splashes and is gone; the hero's fall starts the level again 2 seconds later.</summary>
public class Remover : Behaviour
{
    public Template? splash;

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
            StartCoroutine(ReloadGame());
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
