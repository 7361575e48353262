using Reef;
using Reef.Diagnostics;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Menus;

/// <summary>The promotion corner: shows one of its buttons at random and opens the store page of a promoted app.</summary>
public class MyAds : Behaviour
{
    /// <summary>Names of the app settings that hold the store pages of the four promoted apps.</summary>
    public static readonly string[] StorePageSettings = ["promo-store-url-1", "promo-store-url-2", "promo-store-url-3", "promo-store-url-4"];

    public List<Button> uibuttons = new();

    protected override void OnStart() => Allfalse();

    /// <summary>Hides every promotion button, then shows one drawn at random.</summary>
    public void Allfalse()
    {
        foreach (var b in uibuttons) b.GameObject.SetActive(false);
        uibuttons[Rng.Range(0, uibuttons.Count)].GameObject.SetActive(true);
    }

    public void Ad1() => OpenStorePage(0);
    public void Ad2() => OpenStorePage(1);
    public void Ad3() => OpenStorePage(2);
    public void Ad4() => OpenStorePage(3);

    private static void OpenStorePage(int app)
    {
        var url = GameSettings.GetString(StorePageSettings[app]);
        if (url.Length == 0)
        {
            Log.Error($"No store page address is set (setting \"{StorePageSettings[app]}\")");
            return;
        }
        Application.OpenURL(url);
    }
}
