using Reef.Platform;
using Reef.Storage;
using Reef.Ui;
using Sharks.Progress;

namespace Sharks.Tests.Menus;

/// <summary>Helpers for driving the menu scenes: the real settings, stores set up as a player would have them.</summary>
internal static class MenuGame
{
    public static Settings RealSettings() =>
        Settings.FromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json")), "settings.json");

    /// <summary>A store of a player who has accepted the privacy notice already.</summary>
    public static MemoryStore Returning(int coins = 0, int gems = 0)
    {
        var s = new MemoryStore();
        s.SetInt("Privacy", 1);
        s.SetInt(StringKeys.Key_Coins, coins);
        s.SetInt(StringKeys.Key_Diamonds, gems);
        return s;
    }

    public static TestGame Menu(MemoryStore store)
    {
        var game = new TestGame("MainMenu", store, settings: RealSettings());
        game.Frames(2);
        return game;
    }

    public static bool Shown(this TestGame game, string path) => game.Object(path).ActiveInHierarchy;

    /// <summary>What a label says, or the caption a button or toggle shows now.</summary>
    public static string Text(this TestGame game, string path) =>
        game.Object(path).Widget is Button b ? b.ShownCaption : game.Get<Label>(path).Text;

    public static void OpenShop(this TestGame game)
    {
        game.Click("/Canvas/MainPanel/Play");
        Assert.True(game.Shown("/Canvas/SharkShop"));
    }

    /// <summary>The card of shark n (1 to 9) in the shop.</summary>
    public static string Card(int shark) => $"/Canvas/SharkShop/Cards/Card{shark}";
}
