using System.Collections;
using System.Globalization;
using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Arcade.Shooter;

/// <summary>
/// The space shooter's game: waves of hazards along the spawn line, the score, game over, and R to play again once
/// the offer shows (Enter, Space and the pad's A reach the offer's button through the focus).
/// </summary>
public class Done_GameController : Behaviour
{
    public List<Template> hazards = new();
    public Vector3 spawnValues;
    public int hazardCount;
    public float spawnWait;
    public float startWait;
    public float waveWait;
    public Label? scoreText;
    public Label? restartText;
    public Label? gameOverText;

    public bool gameOver;
    public bool restart;
    public int score;
    /// <summary>The wave coming in now, from 1 (0 before the first).</summary>
    public int wave;

    private string _scoreShown = "";

    protected override void OnStart()
    {
        gameOver = false;
        restart = false;
        if (restartText is not null) restartText.Text = "";
        if (gameOverText is not null) gameOverText.Text = "";
        foreach (var (label, name) in new[] { (scoreText, nameof(scoreText)), (restartText, nameof(restartText)), (gameOverText, nameof(gameOverText)) })
            if (label is null) Log.Error($"Done_GameController on '{GameObject.Path}': no {name} label; it shows nothing there");
        score = 0;
        UpdateScore();
        if (hazards.Count == 0)
        {
            Log.Error($"Done_GameController on '{GameObject.Path}': the hazard list is empty, so no wave comes");
            return;
        }
        StartCoroutine(SpawnWaves());
    }

    private IEnumerator SpawnWaves()
    {
        yield return new WaitForSeconds(startWait);
        while (true)
        {
            wave++;
            for (var i = 0; i < hazardCount; i++)
            {
                var hazard = hazards[Rng.Range(0, hazards.Count)];
                var at = new Vector3(Rng.Range(-spawnValues.X, spawnValues.X), spawnValues.Y, spawnValues.Z);
                GameObject.Instantiate(hazard, at, Vector3.Zero);
                yield return new WaitForSeconds(spawnWait);
            }
            yield return new WaitForSeconds(waveWait);
            if (gameOver)
            {
                if (restartText is not null) restartText.Text = "Press 'R' for Restart";
                restart = true;
                break;
            }
        }
    }

    protected override void OnUpdate()
    {
        // R only: Enter, Space and the pad's A press the offer's button through the focus, which alone takes them
        // (Space is also fire: a shot as the offer comes up is no restart).
        if (restart && Input.GetKeyDown(Key.R)) PlayAgain();
    }

    /// <summary>Plays again from a fresh game, once the offer shows (R, or the offer's button).</summary>
    public void PlayAgain()
    {
        if (restart) SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    public void AddScore(int newScoreValue)
    {
        score += newScoreValue;
        UpdateScore();
    }

    private void UpdateScore()
    {
        if (scoreText is null) return;
        // The label is written only when the score changes.
        var text = "Score: " + score.ToString(CultureInfo.InvariantCulture);
        if (text == _scoreShown) return;
        _scoreShown = text;
        scoreText.Text = text;
    }

    public void GameOver()
    {
        if (gameOverText is not null) gameOverText.Text = "Game Over!";
        gameOver = true;
    }
}
