using System.Globalization;
using System.Numerics;
using Reef;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Rendering;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Ads;
using Sharks.Gameplay;
using Sharks.Progress;

namespace Sharks.Level;

/// <summary>
/// The level controller: the heads-up display, the counters of the running level (coins, energy, life, power-up
/// and save-me time) and the flow of stages, save-me, level complete and level failed.
/// </summary>
/// <remarks>
/// Coin banking: the coin label holds the coins earned since the current stage began. A stage completion banks the
/// label's value; the double reward banks it once more (the doubled amount on the panel). What the label holds at
/// that point has been banked, and Next takes exactly that amount off the label, so that coins are never banked
/// twice by a later stage or by the level failed panel, while coins that reached the label after the banking (the
/// five of a shark that completed the stage) carry over into the next stage.
/// </remarks>
public class UIManager : Behaviour
{
    public GameObject? levelfaildplane;
    public GameObject? MegnetPabel;
    public GameObject? ShildPanel;
    public GameObject? maipanel;
    public static UIManager? instance;
    public float LifeTime;
    public bool GamePlay;
    public Canvas? canv;
    public Template? LevelUpTextgamobject;
    public Sprite? levelimage;
    public Sprite? CoinImage;
    public Slider? Life;
    /// <summary>The stage-clear panel's stars and the line under them: three for a stage without a revive, two for
    /// one, one for more.</summary>
    public List<Image> stars = new();
    public Label? starsNote;
    public Slider? Megnet;
    public Slider? Shield;
    public Slider? SharkProgess;
    public int Cash;
    public Label? diamondtext;
    public bool Megnetbool;
    public bool shieldbool;
    public Label? CoinsText;
    public Label? LevelCompleteText;
    public Label? GemsText;
    public GameObject? MegnetColider;
    public float megnettime;
    public float orignal;
    public float Shieldtime;
    public float orignalShield;
    public GameObject? levelcompletepanel;
    public Slider? levelbar;
    public GameObject? SaveMePanel;
    public Slider? SaveMeEnergy;
    public float SaveMeTime = 10f;
    public bool issaveme;
    public int SharkNumber;
    public int SharkLevel;
    [NotInData] public GameObject? SharkPlayer;
    public Label? CoinsLevelFaildText;
    public int jemAmount = 1;
    /// <summary>The big seconds figure of the save-me panel, beside its bar.</summary>
    public Label? SaveMeCountText;
    /// <summary>Where coin and level-up popups float up from: the shark's place on screen.</summary>
    public bool popupsAtShark = true;

    /// <summary>
    /// Free play: no stage goal. A full bar grows the shark and play runs on (at the top level the bar simply fills
    /// again), and every coin goes into the store as it is eaten.
    /// </summary>
    public bool freePlay;
    /// <summary>The stage-clear panel's double-reward button, dimmed once the stage has been doubled.</summary>
    public Button? doubleButton;

    // Whether the stage on the panel has had its double reward.
    private bool _doubled;
    // The part of the coin label that has already gone into the store.
    private int _bankedInLabel;
    private int _shownCount = -1;
    // Popups made close together stack upwards instead of covering each other.
    private int _revives;
    private float _lastPopupTime = -1f;
    private int _popupStack;

    private static readonly string[] Figures = MakeFigures(100);

    protected override void OnCreate()
    {
        if (!GamePlay) return;
        jemAmount = 1;
        if (SaveMeEnergy is not null) SaveMeEnergy.MaxValue = 10;
        if (CoinsText is not null) CoinsText.Text = "0";
        if (Life is not null) Life.MaxValue = (int)LifeTime;
        if (Megnet is not null) Megnet.MaxValue = (int)megnettime;
        orignal = megnettime;
        orignalShield = Shieldtime;
        instance = this;
        Cash = 0;
        _bankedInLabel = 0;
        _revives = 0;
    }

    protected override void OnEnable() => instance = this;

    protected override void OnUpdate()
    {
        if (issaveme)
        {
            var over = RunDown(ref SaveMeTime, SaveMeEnergy);
            ShowSaveMeCount((int)SaveMeTime);
            if (over)
            {
                SaveMeOver();
                OnLevelFaild();
            }
        }

        if (!GamePlay) return;

        if (Megnetbool && RunDown(ref megnettime, Megnet))
        {
            Megnetbool = false;
            megnettime = orignal;
            MegnetColider?.SetActive(false);
            MegnetPabel?.SetActive(false);
        }

        if (shieldbool && RunDown(ref Shieldtime, Shield))
        {
            shieldbool = false;
            Shieldtime = orignalShield;
            ShildPanel?.SetActive(false);
            sharkblue.instance?.ShieldFalse();
        }
    }

    /// <summary>One frame of a countdown: its bar shows the whole seconds left; true once it has run out.</summary>
    private static bool RunDown(ref float seconds, Slider? bar)
    {
        seconds -= Time.DeltaTime;
        if (bar is not null) bar.Value = (int)seconds;
        return seconds <= 0f;
    }

    protected override void OnDestroy()
    {
        Store.AddInt(StringKeys.Key_CashtOTAL, Cash);
    }

    // ---- energy and growth ----------------------------------------------------------------------

    public void SetEnergyBar(int val, int sharkn, int sharkl)
    {
        SharkNumber = sharkn;
        SharkLevel = sharkl;
        if (levelbar is not null) levelbar.MaxValue = val;
    }

    public void AddToEnergyBar(int value)
    {
        if (levelbar is null) return;
        levelbar.Value = levelbar.Value + value;
        if (levelbar.Value >= levelbar.MaxValue) sharkblue.instance?.LevelCheck();
    }

    public void ResetlevelEnergyBar()
    {
        if (levelbar is not null) levelbar.Value = 0;
    }

    public void LevelUpText()
    {
        Popup(levelimage, "+Level Up");
        SharkLevelup();
    }

    public void SharkLevelup()
    {
        if (SharkProgess is not null) SharkProgess.Value = SharkProgess.Value + 1;
    }

    // ---- coins ----------------------------------------------------------------------------------

    public void addcoins(int coin)
    {
        Popup(CoinImage, "+" + coin.ToString(CultureInfo.InvariantCulture));
        if (CoinsText is not null) CoinsText.Text = Text(Saturating.Add(LabelCoins(), coin));
        if (freePlay)
        {
            Store.AddInt(StringKeys.Key_Coins, coin);
            _bankedInLabel = Saturating.Add(_bankedInLabel, coin);
        }
    }

    public void updateCoinsText()
    {
        var balance = Store.GetInt(StringKeys.Key_Coins, 0);
        if (CoinsText is not null) CoinsText.Text = Text(balance);
        // The balance is in the store already: none of it is banked again.
        _bankedInLabel = balance;
    }

    public void showRewaded(int reward) { }

    // ---- stages ---------------------------------------------------------------------------------

    public void OnLevelComplete(int Sharknum)
    {
        if (freePlay)
        {
            if (levelbar is { } bar && bar.Value >= bar.MaxValue) bar.Value = 0;
            return;
        }
        // A second full bar while the panel is already up (two bites in one physics step at the top shark level)
        // is the same stage: it is not banked again.
        if (levelcompletepanel is { ActiveSelf: true }) return;
        bloonfish.Death = true;
        var c = Store.GetInt(StringKeys.Key_Coins, 0);
        var s = LabelCoins();
        if (LevelCompleteText is not null) LevelCompleteText.Text = CoinsText?.Text ?? "0";
        SetMainPanelOff();
        if (GemsText is not null) GemsText.Text = "5";
        Store.SetInt(StringKeys.Key_Coins, Saturating.Add(c, s));
        Store.AddInt(StringKeys.Key_Diamonds, 5);
        _bankedInLabel = s;
        _doubled = false;
        Sharks.Menus.Mission.StageCleared();
        if (Spaner.instance is { } spawner) spawner.stop = true;
        ShowStars();
        levelcompletepanel?.SetActive(true);
        AdsManager.instance?.ShowAdmobinterstitialAd();
    }

    /// <summary>Revives used in the stage now being played.</summary>
    public int RevivesThisStage => _revives;

    private void ShowStars()
    {
        var earned = 3 - Math.Min(2, _revives);
        for (var i = 0; i < stars.Count; i++)
            stars[i].Color = i < earned ? Reef.Rendering.Color.White : new Reef.Rendering.Color(255, 255, 255, 60);
        if (starsNote is not null)
            starsNote.Text = _revives switch
            {
                0 => "No revive needed",
                1 => "Cleared with one revive",
                _ => $"Cleared with {Text(_revives)} revives",
            };
        // The next stage is scored afresh.
        _revives = 0;
    }

    public void DoubleRewad()
    {
        // A stage's reward is doubled once: a second video on the same panel grants nothing more.
        if (_doubled) return;
        _doubled = true;
        if (doubleButton is not null) doubleButton.Interactable = false;
        var c = Store.GetInt(StringKeys.Key_Coins, 0);
        var s = LabelCoins();
        if (LevelCompleteText is not null)
        {
            LevelCompleteText.Text = CoinsText?.Text ?? "0";
            LevelCompleteText.Text = Text(Saturating.Multiply(ParseOrZero(LevelCompleteText.Text), 2));
        }
        SetMainPanelOff();
        if (GemsText is not null) GemsText.Text = "10";
        Store.SetInt(StringKeys.Key_Coins, Saturating.Add(c, s));
        Store.AddInt(StringKeys.Key_Diamonds, 5);
        _bankedInLabel = s;
    }

    public void OnLevelFaild()
    {
        var s = LabelCoins();
        Store.AddInt(StringKeys.Key_Coins, Math.Max(0, Saturating.Subtract(s, _bankedInLabel)));
        _bankedInLabel = s;
        if (CoinsLevelFaildText is not null) CoinsLevelFaildText.Text = CoinsText?.Text ?? "0";
        levelfaildplane?.SetActive(true);
    }

    public void NexLevelButton()
    {
        if (SharkLevel < 7)
        {
            LoadCurrentNext();
            return;
        }
        var p = Store.GetInt(StringKeys.Key_Players, 0);
        if (p < 9 && Store.GetInt(StringKeys.Key_Sharks[p + 1], 0) == 1) Store.SetInt(StringKeys.Key_Players, p + 1);
        loadNextLevel();
    }

    public void LoadCurrentNext()
    {
        bloonfish.Death = false;
        if (Spaner.instance is { } spawner) spawner.stop = false;
        // The banked coins leave the label; only those earned after the banking stay for the next stage.
        if (CoinsText is not null) CoinsText.Text = Text(Math.Max(0, Saturating.Subtract(LabelCoins(), _bankedInLabel)));
        _bankedInLabel = 0;
        SetMainPanelON();
        levelcompletepanel?.SetActive(false);
    }

    public void loadNextLevel()
    {
        AdsManager.instance?.ShowAdmobinterstitialAd();
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    // ---- save-me --------------------------------------------------------------------------------

    public void OnSaveMe()
    {
        issaveme = true;
        SaveMePanel?.SetActive(true);
        ShowSaveMeCount((int)SaveMeTime);
    }

    public void SaveMeOver()
    {
        SaveMeTime = 10f;
        SaveMePanel?.SetActive(false);
        issaveme = false;
    }

    public void SaveMeHadler()
    {
        SaveMeOver();
        _revives++;
        if (SharkPlayer is { Exists: true } shark)
        {
            shark.SetActive(true);
            shark.GetComponent<sharkblue>()?.Revived();
        }
        else
        {
            Log.Error("SharkPlayer is null! Cannot activate.");
            PlayerSpawner.instance?.PlayerSpawnerIni();
        }
    }

    public void SaveMeButtonFree()
    {
        SaveMeOver();
        SaveMeHadler();
        if (BackGroundController.instance is { } bg) bg.stop = false;
    }

    public void SaveMeButtonDiamond()
    {
        var g = Store.GetInt(StringKeys.Key_Diamonds, 0);
        if (g < jemAmount) return;
        var price = jemAmount;
        jemAmount = Saturating.Multiply(2, price);
        SaveMeOver();
        SaveMeHadler();
        if (BackGroundController.instance is { } bg) bg.stop = false;
        Store.SetInt(StringKeys.Key_Diamonds, Saturating.Subtract(g, price));
        if (diamondtext is not null) diamondtext.Text = Text(jemAmount);
    }

    // ---- power-ups ------------------------------------------------------------------------------

    public void Megnettrue()
    {
        Megnetbool = true;
        MegnetColider?.SetActive(true);
        MegnetPabel?.SetActive(true);
    }

    public void SharkShield()
    {
        shieldbool = true;
        ShildPanel?.SetActive(true);
        sharkblue.instance?.ShieldTrue();
    }

    // ---- life and panels ------------------------------------------------------------------------

    public void AddLife(float amount) => LifeTime += amount;
    public void LifeZero(float amount) => LifeTime = 0;
    public void ResetLife() => LifeTime = 100;
    public void SetMainPanelOff() => maipanel?.SetActive(false);
    public void SetMainPanelON() => maipanel?.SetActive(true);

    // ---- helpers --------------------------------------------------------------------------------

    private void Popup(Sprite? icon, string text)
    {
        if (LevelUpTextgamobject is null || canv is null) return;
        var copy = GameObject.Instantiate(LevelUpTextgamobject, canv.Transform);
        var now = Time.UnscaledTime;
        _popupStack = now - _lastPopupTime < 0.35f ? _popupStack + 1 : 0;
        _lastPopupTime = now;
        if (popupsAtShark && copy.GetComponent<Widget>() is { } w && SharkPlayer is { Exists: true } shark
            && GameObject.Runtime?.MainCamera is { } cam)
        {
            var screen = GameObject.Runtime.VirtualSize;
            var at = cam.WorldToScreen(shark.Transform.Position, screen);
            var x = Math.Clamp(at.X - screen.X / 2f + w.Position.X, -screen.X / 2f + 160f, screen.X / 2f - 160f);
            var y = Math.Clamp(at.Y - screen.Y / 2f + w.Position.Y - 56f * _popupStack, -screen.Y / 2f + 150f, screen.Y / 2f - 60f);
            w.Position = new Vector2(x, y);
        }
        copy.GetComponent<Destroy5>()?.textupdate(icon, text);
    }

    private void ShowSaveMeCount(int whole)
    {
        if (SaveMeCountText is null || whole == _shownCount) return;
        _shownCount = whole;
        SaveMeCountText.Text = Text(Math.Max(0, whole));
    }

    private int LabelCoins() => ParseOrZero(CoinsText?.Text);

    private static int ParseOrZero(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static string Text(int v) => v >= 0 && v < Figures.Length ? Figures[v] : v.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeFigures(int n)
    {
        var a = new string[n];
        for (var i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
