using Reef;
using Reef.Scenes;
using Sharks.Progress;

namespace Sharks.Menus;

/// <summary>
/// The loading screen: waits, then opens the scene whose build index the menus stored under Key_Loading.
/// A stored target above the main menu is used once: the store goes back to the main menu at once.
/// </summary>
public class Loading : Behaviour
{
    public static Loading? instance;

    /// <summary>Cleared when the load is issued.</summary>
    public bool ispaused = true;

    /// <summary>Seconds left before loading.</summary>
    public float loadindtime = 5f;

    /// <summary>Build index to load, read from the store when the screen is created.</summary>
    public int Level;

    protected override void OnCreate()
    {
        instance = this;
        Level = Store.GetInt(StringKeys.Key_Loading, 2);
        if (Level > 2)
        {
            Store.SetInt(StringKeys.Key_Loading, 2);
            loadindtime = 3f;
        }
        // The window gets the next scene's pictures ready while the screen waits.
        SceneManager.ExpectScene(Level);
    }

    protected override void OnUpdate()
    {
        loadindtime -= Time.DeltaTime;
        if (loadindtime > 0f) return;
        ispaused = false;
        SceneManager.LoadScene(Level);
        loadindtime = 5f;
        GameObject.SetActive(false);
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
