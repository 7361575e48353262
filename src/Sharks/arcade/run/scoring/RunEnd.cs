using Reef;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Gameplay;

namespace Sharks.Arcade.Run;

/// <summary>
/// How a run ends for the player (the keepers themselves end none): when the player's shark is bitten, or, where the
/// scene asks for it, when the oxygen or the clock runs out, the spawner stops and the end panel shows the score and
/// the best, with PLAY AGAIN and RUN MENU. What the keepers store is theirs.
/// </summary>
public class RunEnd : Behaviour
{
    public GameObject? panel;
    public Label? title;
    public Label? summary;
    /// <summary>The keeper whose score the panel shows: "run", "gold" or "hunt" (see <see cref="RunKeeper"/>).</summary>
    public string keeper = "run";
    public bool endOnOxygen;
    public bool endOnTime;
    /// <summary>The scene the menu button opens.</summary>
    public string menu = "menu1";

    private bool _sawPlayer;
    private bool _over;

    public bool Over => _over;

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnUpdate()
    {
        if (_over) return;
        var shark = sharkblue.instance;
        if (shark is { GameObject.ActiveInHierarchy: true }) _sawPlayer = true;
        if (_sawPlayer && shark is not { GameObject.ActiveInHierarchy: true }) End("BITTEN!");
        else if (endOnOxygen && huntlevelup.timeorignal <= 20) End("OUT OF AIR!");
        else if (endOnTime && Timer.timeorignal < 0) End("TIME'S UP!");
    }

    private void End(string why)
    {
        _over = true;
        if (Spaner.instance is { } spawner) spawner.stop = true;
        var k = RunKeepers.Parse(keeper);
        var score = RunKeepers.Score(k);
        var best = Record(k, score);
        if (title is not null) title.Text = why;
        if (summary is not null)
            summary.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"SCORE {(int)score}    BEST {(int)best}");
        panel?.SetActive(true);
    }

    /// <summary>The key of the hunt's best catch, which no keeper keeps.</summary>
    public const string HuntBestKey = "besthunt";
    /// <summary>The key of the best run score that the run menus show.</summary>
    public const string MenuBestKey = "highscore";

    /// <summary>
    /// The best of this run's own mode, as the panel shows it. A run of the run keeper raises the menus' stored best
    /// ("highscore") at once; the hunt keeps its best catch under a key of its own.
    /// </summary>
    private float Record(RunKeeper k, float score)
    {
        switch (k)
        {
            case RunKeeper.Run:
                if ((int)score > Store.GetInt(MenuBestKey, 0)) Store.SetInt(MenuBestKey, (int)score);
                return Math.Max(RunKeepers.Best(k), score);
            case RunKeeper.Hunt:
                var best = Math.Max(Store.GetFloat(HuntBestKey, 0f), score);
                Store.SetFloat(HuntBestKey, best);
                return best;
            default:
                return Math.Max(RunKeepers.Best(k), score);
        }
    }

    /// <summary>Plays the same scene again from a fresh run.</summary>
    public void Again()
    {
        Fresh();
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
    }

    /// <summary>Back to the run menu, the run score at 0 (as the replay control does).</summary>
    public void Menu()
    {
        Fresh();
        SceneManager.LoadScene(menu);
    }

    /// <summary>
    /// The run score starts again at 0 (as the replay control does). A run that is over starts its catch, its air
    /// and its clock afresh too; one left midway keeps them for the next visit.
    /// </summary>
    private void Fresh()
    {
        levelup.Score = 0f;
        if (!_over) return;
        goldminerun.Score = 0f;
        huntlevelup.Score = 0f;
        huntlevelup.timeorignal = 220;
        Timer.timeorignal = 100;
    }
}
