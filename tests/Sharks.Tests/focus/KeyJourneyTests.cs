using Reef.Controls;
using Reef.Storage;
using Sharks.Progress;
using Sharks.Tests.Menus;

namespace Sharks.Tests.Focus;

/// <summary>
/// Every screen of the game by keys alone, and once more by the pad's buttons and stick: the privacy notice, the
/// shop and a purchase with its question, the gem shop, the modes and their lists, the arcade list into every scene
/// of it and back, the run menus' signs and the level pages, and a dive in the shark level.
/// </summary>
public sealed class KeyJourneyTests
{
    private static readonly string[] ArcadeScenes =
    [
        "sharkrun", "huntlevel1", "Goldmine1", "sharkrun1", "icelevel1", "menu1", "mainmenu1", "LevelSelection",
        "LevelSelection1", "PlayerSelection1", "pausemenu", "Platformer", "SpaceShooter",
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_privacy_notice_through_every_screen_to_a_dive(bool pad)
    {
        var store = new MemoryStore();
        store.SetInt(StringKeys.Key_Coins, 5000);
        using var game = new TestGame("Start", store, settings: MenuGame.RealSettings());
        var p = new KeyPlayer(game, pad);
        game.Frames(30);

        // The notice: its first focus is ACCEPT.
        p.Press();
        Assert.Equal(1, store.GetInt("Privacy", 0));
        p.WaitFor("MainMenu");

        // PLAY opens the shop on the selected shark's card; a purchase answers its question.
        p.Press();
        Assert.True(game.Shown("/Canvas/SharkShop"));
        Assert.Equal("Canvas/SharkShop/Cards/Card0/PlayButton", p.Focused?.Path);
        p.Press("Canvas/SharkShop/Cards/Card1/Locked/Panel/Buy");
        Assert.True(game.Shown("/Canvas/ConfirmationPanel"));
        Assert.Equal("Canvas/ConfirmationPanel/Box/Yes", p.Focused?.Path);
        p.Press();
        Assert.True(store.GetInt(StringKeys.Key_Coins, 0) < 5000);
        Assert.False(game.Shown("/Canvas/ConfirmationPanel"));
        p.Back();
        Assert.False(game.Shown("/Canvas/SharkShop"));

        // The gem shop, and back to where it was opened from.
        p.Press("Canvas/TopBar/Addbutton");
        Assert.True(game.Shown("/Canvas/GemShop"));
        p.Back();
        Assert.False(game.Shown("/Canvas/GemShop"));
        game.Frames(12);
        Assert.Equal("Canvas/TopBar/Addbutton", p.Focused?.Path);

        // The modes and a list of theirs.
        p.Press("Canvas/MainPanel/Modes");
        Assert.True(game.Shown("/Canvas/PlayModes"));
        p.Press();
        p.Back();
        p.Back();
        Assert.Equal("MainMenu", game.Scene.Name);

        // Every scene of the arcade list, and back to the main menu.
        foreach (var scene in ArcadeScenes)
        {
            p.Press("Canvas/MainPanel/Arcade");
            Assert.True(game.Shown("/Canvas/ArcadeBox"), $"no arcade list before {scene}");
            p.Press($"Canvas/ArcadeBox/Scene{game.Runtime.SceneList.Resolve(scene)}");
            p.WaitFor(scene);
            BackToTheMainMenu(p);
        }

        // The run menu's signs and the level pages.
        p.Press("Canvas/MainPanel/Arcade");
        p.Press("Canvas/ArcadeBox/Scene10");
        p.WaitFor("menu1");
        p.Press("Main Camera/Levels");
        p.WaitFor("LevelSelection");
        var camera = game.Object("Main Camera").Transform;
        // The right arrow key turns the pages on the way there: where the view is once NEXT has the focus counts.
        p.Reach("Main Camera/Next");
        var x = camera.Position.X;
        p.Press();
        Assert.NotEqual(x, camera.Position.X);
        BackToTheMainMenu(p);

        // A dive: the shop's PLAY of the shark just bought, the loading screen, the level.
        p.Press("Canvas/MainPanel/Play");
        p.Press("Canvas/SharkShop/Cards/Card1/PlayButton");
        p.WaitFor("MainLevel");
        p.Tap(Key.Space);
        p.Back();
        Assert.True(game.Shown("/Canvas/Pause/Panel"));
        Assert.Equal("ResumeButton", p.Focused?.Name);
        p.Back();
        Assert.False(game.Shown("/Canvas/Pause/Panel"));
        Assert.False(game.Runtime.QuitRequested);
    }

    /// <summary>Back by keys: the back key in menus, and the pause panel's MAIN MENU in play.</summary>
    private static void BackToTheMainMenu(KeyPlayer p)
    {
        for (var i = 0; i < 4 && p.Game.Scene.Name != "MainMenu"; i++)
        {
            var scene = p.Game.Scene.Name;
            p.Back();
            if (p.Game.Runtime.FindByPath("Canvas/Pause/Panel") is { ActiveSelf: true })
            {
                p.Press("Canvas/Pause/Panel/Card/HomeButton");
                p.WaitFor("MainMenu");
            }
            else if (p.Game.Scene.Name == scene) p.Game.Frames(30);
        }
        Assert.Equal("MainMenu", p.Game.Scene.Name);
        p.Game.Frames(15);
        Assert.False(p.Game.Runtime.QuitRequested);
    }
}
