using Reef.Scenes;

namespace Sharks.Menus;

/// <summary>
/// The first screen: as soon as the privacy notice is out of the way (accepted now or before), it switches on its
/// loader, which hands over to the main menu after the loader's own delay.
/// </summary>
public class SplashScreen : Behaviour
{
    /// <summary>The privacy notice panel.</summary>
    public GameObject? notice;
    /// <summary>An object, switched off in the scene, whose <see cref="LevelLoaderSimple"/> opens the main menu.</summary>
    public GameObject? loader;

    protected override void OnUpdate()
    {
        if (loader is null || loader.ActiveSelf) return;
        if (notice is null || !notice.ActiveSelf) loader.SetActive(true);
    }
}
