using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>Removes things for animations: itself, or a named child, at once when created or when an animation event says so.</summary>
public class Destroyer : Behaviour
{
    public bool destroyOnAwake;
    public float awakeDestroyDelay;
    public bool findChild;
    public string namedChild = "";

    protected override void OnCreate()
    {
        if (!destroyOnAwake) return;
        if (findChild)
        {
            if (Transform.Find(namedChild) is { } child) GameObject.Destroy(child.GameObject);
        }
        else GameObject.Destroy(GameObject, awakeDestroyDelay);
    }

    public void DestroyChildGameObject()
    {
        if (Transform.Find(namedChild) is { } child) GameObject.Destroy(child.GameObject);
    }

    public void DisableChildGameObject()
    {
        if (Transform.Find(namedChild) is { GameObject.ActiveSelf: true } child) child.GameObject.SetActive(false);
    }

    public void DestroyGameObject() => GameObject.Destroy(GameObject);
}
