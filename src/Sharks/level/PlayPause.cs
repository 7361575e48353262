using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Arcade.Run;

namespace Sharks.Level;

/// <summary>
/// The pause of a play scene: Escape or the pad's Start opens the pause panel (RESUME, RESTART, MAIN MENU, QUIT),
/// and so does the window losing the focus or being minimised; only the player resumes. Escape on the panel
/// resumes (its back key). Nothing pauses while one of the scene's end panels is up. In the shark level the
/// level's own pause manager does the pausing; in the arcade scenes their keyboard pauser holds time still, or the
/// time scale does.
/// </summary>
public class PlayPause : Behaviour
{
    /// <summary>The panel shown while paused.</summary>
    public GameObject? panel;
    /// <summary>The shark level's pause manager, which pauses and resumes that level (its pause panel is <see cref="panel"/>).</summary>
    public PauseManager? pauseManager;
    /// <summary>An arcade scene's keyboard pauser, which owns the time scale there.</summary>
    public Pauser? pauser;
    /// <summary>The scene's end panels (bitten, out of air, try again): while one is up the game does not pause.</summary>
    public List<GameObject> endPanels = new();
    /// <summary>The space shooter's controller: once its game is over the restart offer is up and nothing pauses.</summary>
    public Sharks.Arcade.Shooter.Done_GameController? shooter;
    /// <summary>Where MAIN MENU goes (outside the shark level, whose pause manager goes through the loading screen).</summary>
    public string menuScene = "MainMenu";

    /// <summary>The panel's buttons, wired here (the panel is one template for every play scene).</summary>
    public Button? resumeButton, restartButton, menuButton, quitButton;

    protected override void OnStart()
    {
        if (resumeButton is not null) resumeButton.Clicked += Resume;
        if (restartButton is not null) restartButton.Clicked += Restart;
        if (menuButton is not null) menuButton.Clicked += MainMenu;
        if (quitButton is not null) quitButton.Clicked += Quit;
    }

    /// <summary>True while the pause panel is up.</summary>
    public bool IsPaused => panel is { ActiveSelf: true };

    protected override void OnUpdate()
    {
        if (IsPaused || EndPanelUp) return;
        var asked = Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GameButton.Pause);
        if (asked)
        {
            var input = GameObject.Runtime!.Input;
            input.Take(Key.Escape);
            input.Take(Key.PadStart);
            Pause();
        }
        else if (Application.LostFocus) Pause();
    }

    private bool EndPanelUp
    {
        get
        {
            foreach (var p in endPanels) if (p is { ActiveInHierarchy: true }) return true;
            return shooter is { gameOver: true };
        }
    }

    public void Pause()
    {
        // What a script driving the window waits for before it picks a control of the panel.
        Log.Info("Game paused");
        if (pauseManager is not null) { pauseManager.Pausepanel(); return; }
        if (pauser is not null) pauser.paused = true;
        Time.TimeScale = 0f;
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (pauseManager is not null) { pauseManager.Resume(); return; }
        if (pauser is not null) pauser.paused = false;
        Time.TimeScale = 1f;
        panel?.SetActive(false);
    }

    public void Restart()
    {
        if (pauseManager is not null) { pauseManager.Replay(); return; }
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    public void MainMenu()
    {
        if (pauseManager is not null) { pauseManager.MainMenu(); return; }
        Time.TimeScale = 1f;
        SceneManager.LoadScene(menuScene);
    }

    public void Quit()
    {
        Time.TimeScale = 1f;
        Application.Quit();
    }
}
