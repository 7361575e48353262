using System.Globalization;
using Reef;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Arcade.Shooter;

/// <summary>
/// What the space shooter shows beside its game: the best score kept in the store (written when the game is over),
/// the number of each wave as it comes in, and the PLAY AGAIN button of the restart offer.
/// </summary>
public class ShooterRecords : Behaviour
{
    /// <summary>The store key of the best score.</summary>
    public const string BestKey = "shooterbest";

    public Done_GameController? game;
    public Label? bestText;
    /// <summary>The wave's announcement, shown for <see cref="waveSeconds"/> as each wave starts.</summary>
    public Label? waveText;
    public float waveSeconds = 2f;
    /// <summary>The offer's button, shown with the offer.</summary>
    public GameObject? playAgain;

    private int _best;
    private int _bestShown = -1;
    private int _waveShown;
    private float _waveLeft;
    private bool _stored;

    protected override void OnStart()
    {
        _best = Store.GetInt(BestKey, 0);
        waveText?.GameObject.SetActive(false);
        playAgain?.SetActive(false);
        Show();
    }

    protected override void OnUpdate()
    {
        if (game is null) return;
        if (game.score > _best) _best = game.score;
        Show();
        if (game.gameOver && !_stored)
        {
            _stored = true;
            if (_best > Store.GetInt(BestKey, 0)) Store.SetInt(BestKey, _best);
        }
        if (game.restart && playAgain is { ActiveSelf: false })
        {
            // Bolts still flying at the end may have scored: the best is stored again with the offer.
            if (_best > Store.GetInt(BestKey, 0)) Store.SetInt(BestKey, _best);
            playAgain.SetActive(true);
        }
        if (game.wave != _waveShown && !game.gameOver)
        {
            _waveShown = game.wave;
            if (waveText is not null)
            {
                waveText.Text = "WAVE " + game.wave.ToString(CultureInfo.InvariantCulture);
                waveText.GameObject.SetActive(true);
            }
            _waveLeft = waveSeconds;
        }
        if (_waveLeft > 0f && (_waveLeft -= Time.DeltaTime) <= 0f) waveText?.GameObject.SetActive(false);
    }

    private void Show()
    {
        if (bestText is null || _best == _bestShown) return;
        _bestShown = _best;
        bestText.Text = "Best: " + _best.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The offer's button: what R does.</summary>
    public void PlayAgain() => game?.PlayAgain();
}
