using Reef;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Ads;
using Sharks.Gameplay;
using Sharks.Progress;

namespace Sharks.Menus;

/// <summary>
/// Sells and selects sharks and offers the level lists of the mission types. Shark 0 is free; lockable position i
/// (0 to 8) is shark i + 1. Sharks 3 and 6 cost gems, the others coins. Purchases live in the store only.
/// </summary>
public class levelUnlockSystem : Behaviour
{
    public static levelUnlockSystem? instance;

    /// <summary>Lock overlays, one per lockable entry, shown while the entry is locked.</summary>
    public List<GameObject> Unlock = new();
    /// <summary>The entries' use buttons, index-aligned with <see cref="Unlock"/>.</summary>
    public List<Button> intracable = new();
    public SelectedShark? selectedShark;
    /// <summary>The play-modes card that sends the player to the shop, shown only while no shark is previewed there.</summary>
    public GameObject? pickHint;
    /// <summary>Price of lockable position i, in the currency of that position.</summary>
    public List<int> LevelUnlockCoinsAmount = new();
    public GameObject? MorecoinsPanel;
    public GameObject? ConfirmationPanel;
    /// <summary>The shark list panel.</summary>
    public GameObject? LevelTypePanel;
    /// <summary>The panel shown after a shark has been picked.</summary>
    public GameObject? AnimalTypePanel;
    /// <summary>The level list panel.</summary>
    public GameObject? LevelsPanel;
    /// <summary>In a level list: the marks of cleared levels, index-aligned with <see cref="Unlock"/>.</summary>
    public List<GameObject> cleared = new();
    /// <summary>The confirmation's question, which names the shark and its price; the names of the lockable sharks in order.</summary>
    public Label? confirmQuestion;
    public List<string> sharkNames = new();
    /// <summary>What celebrates a purchase: a popup over the shop with the shark's name, and a fanfare.</summary>
    public Reef.Data.Template? celebrationPopup;
    public Canvas? popupParent;
    public Reef.Rendering.Sprite? celebrationIcon;
    public Reef.Audio.AudioClip? celebrationSound;
    /// <summary>The reset question's text, which counts the sharks it would lock again.</summary>
    public Label? resetText;
    /// <summary>
    /// The shop's cards of the lockable sharks, in order: when the shop starts, each card's "Name", "Locked/Panel/Name"
    /// and "Locked/Panel/Price" labels are written from <see cref="sharkNames"/> and <see cref="LevelUnlockCoinsAmount"/>,
    /// so that a shark's name and price are said in one place.
    /// </summary>
    public List<GameObject> cards = new();

    private readonly int[] SharkSatus = new int[9];
    private int sharkNumber;
    private int keyoverall;
    private readonly int[] arrLoop = [40, 110, 140, 170, 210, 250, 300, 340, 400, 440, 480, 520, 560];
    private readonly int[] arrSurvival = [120, 120, 400, 120];

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        keyoverall = 0;
        sharkStatusini();
        LevelUnlockMain();
        WriteCards();
    }

    /// <summary>Writes the cards' names and prices from the lists (when the shop starts, and after the lists change).</summary>
    public void WriteCards()
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is not { } card) continue;
            var name = i < sharkNames.Count ? sharkNames[i] : null;
            var price = i < LevelUnlockCoinsAmount.Count ? LevelUnlockCoinsAmount[i].ToString("N0", System.Globalization.CultureInfo.InvariantCulture) : null;
            if (name is null || price is null)
            {
                Reef.Diagnostics.Log.Error($"levelUnlockSystem on '{GameObject.Path}': card {i} has no name or price in the lists, so its labels stay as they are");
                continue;
            }
            Write(card, "Name", name);
            Write(card, "Locked/Panel/Name", name);
            Write(card, "Locked/Panel/Price", price);
        }
    }

    private void Write(GameObject card, string path, string text)
    {
        if (card.Transform.Find(path)?.GameObject.GetComponent<Label>() is { } label) label.Text = text;
        else Reef.Diagnostics.Log.Error($"levelUnlockSystem on '{GameObject.Path}': the card '{card.Path}' has no label '{path}'");
    }

    // ---- panels ----------------------------------------------------------------------------------

    public void LoadCofirmationPanel() => ConfirmationPanel?.SetActive(true);
    public void RemoveCofirmationPanel() => ConfirmationPanel?.SetActive(false);
    public void LoadMoreCoinsPanel() => MorecoinsPanel?.SetActive(true);
    public void RemoveMoreCoinsPanel() => MorecoinsPanel?.SetActive(false);
    public void ConFirmationNOButton() => ConfirmationPanel?.SetActive(false);

    // ---- sharks ----------------------------------------------------------------------------------

    public void sharkStatusini()
    {
        for (var i = 0; i < 9; i++) SharkSatus[i] = Store.GetInt(StringKeys.Key_Sharks[i + 1], 0);
    }

    public void LevelUnlockMain()
    {
        for (var i = 0; i < Unlock.Count; i++)
        {
            Unlock[i].SetActive(SharkSatus[i] == 0);
            intracable[i].Interactable = SharkSatus[i] != 0;
        }
    }

    private static bool PaidInGems(int position) => position is 2 or 5;

    private static string CurrencyKey(int position) => PaidInGems(position) ? StringKeys.Key_Diamonds : StringKeys.Key_Coins;

    /// <summary>Starts buying the shark of lockable position <paramref name="n"/>: confirmation, or more coins.</summary>
    public void UnlockButton(int n)
    {
        sharkNumber = n;
        var balance = Store.GetInt(CurrencyKey(n), 0);
        if (balance < LevelUnlockCoinsAmount[n]) LoadMoreCoinsPanel();
        else
        {
            if (confirmQuestion is not null)
            {
                var name = n < sharkNames.Count ? sharkNames[n].ToUpperInvariant() : "THIS SHARK";
                var price = LevelUnlockCoinsAmount[n].ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
                confirmQuestion.Text = $"UNLOCK THE {name} FOR {price} {(PaidInGems(n) ? "GEMS" : "COINS")}?";
            }
            LoadCofirmationPanel();
        }
    }

    /// <summary>Pays and unlocks the shark of the purchase in progress, checking the balance again first.</summary>
    public void ConFirmationYesButton()
    {
        var key = CurrencyKey(sharkNumber);
        var balance = Store.GetInt(key, 0);
        var price = LevelUnlockCoinsAmount[sharkNumber];
        if (balance < price)
        {
            RemoveCofirmationPanel();
            LoadMoreCoinsPanel();
            return;
        }
        // The price and the shark reach the disk in one write, before anything on screen changes.
        using (Store.Batch())
        {
            Store.SetInt(key, Saturating.Subtract(balance, price));
            Store.SetInt(StringKeys.Key_Sharks[sharkNumber + 1], 1);
        }
        RemoveCofirmationPanel();
        sharkStatusini();
        LevelUnlockMain();
        JuelPanel.instance?.UpdateJems();
        // The new shark is celebrated: its name rises over the shop to a fanfare.
        if (celebrationPopup is not null && popupParent is not null)
        {
            var popup = GameObject.Instantiate(celebrationPopup, popupParent.Transform);
            var name = sharkNumber < sharkNames.Count ? sharkNames[sharkNumber].ToUpperInvariant() : "NEW SHARK";
            popup.GetComponent<Sharks.Level.Destroy5>()?.textupdate(celebrationIcon, name + "!");
        }
        if (celebrationSound is not null) Reef.Audio.Sound.PlayClipAtPoint(celebrationSound, Transform.Position);
    }

    /// <summary>Counts the bought sharks into the reset question.</summary>
    public void UpdateResetText()
    {
        if (resetText is null) return;
        sharkStatusini();
        var bought = 0;
        foreach (var s in SharkSatus) if (s != 0) bought++;
        resetText.Text = bought switch
        {
            0 => "No shark is bought yet: there is nothing to lock.",
            1 => "The one bought shark is locked again.\nCoins and gems stay as they are; nothing is\nrefunded.",
            _ => $"All {bought} bought sharks are locked again.\nCoins and gems stay as they are; nothing is\nrefunded.",
        };
    }

    /// <summary>Locks sharks 1 to 9 again; coins, gems and the selected shark are kept, nothing is refunded.</summary>
    public void ResetAll()
    {
        using (Store.Batch())
            for (var i = 1; i <= 9; i++) Store.SetInt(StringKeys.Key_Sharks[i], 0);
        sharkStatusini();
        LevelUnlockMain();
    }

    public void SelectButtonMainMenu(int select)
    {
        PreviewShark(select);
        AnimalTypePanel?.SetActive(true);
        LevelTypePanel?.SetActive(false);
    }

    public void BackToSharks()
    {
        AnimalTypePanel?.SetActive(false);
        LevelTypePanel?.SetActive(true);
    }

    /// <summary>Plays with shark <paramref name="sharknumber"/>: through the loading screen to the shark level.</summary>
    public void LoadShark(int sharknumber)
    {
        Mission.End();
        Store.SetInt(StringKeys.Key_Players, sharknumber);
        DiveIn();
        AdsManager.instance?.ShowAdmobinterstitialAd();
    }

    // ---- levels and mission types ----------------------------------------------------------------

    public void LoadAnimalPanel()
    {
        AllActiveFals();
        // Opened straight from the menu, the panel dives with the shark the player already has selected.
        PreviewShark(Store.GetInt(StringKeys.Key_Players, 0));
        AnimalTypePanel?.SetActive(true);
    }

    private void PreviewShark(int shark)
    {
        var known = selectedShark?.sharkparent is { } parent && shark >= 0 && shark < parent.Transform.ChildCount - 1;
        if (known) selectedShark!.ChildEnable(shark);
        pickHint?.SetActive(!known);
    }

    public void AllActiveFals()
    {
        LevelTypePanel?.SetActive(false);
        AnimalTypePanel?.SetActive(false);
        LevelsPanel?.SetActive(false);
    }

    /// <summary>Opens the level list of mission type <paramref name="key"/>.</summary>
    public void LoadKeyLoop(int key)
    {
        Store.SetInt(StringKeys.Key_LevelType, key);
        keyoverall = key;
        AllActiveFals();
        LevelsPanel?.SetActive(true);
        Alllocked();
        lockUnLock(Mission.OpenMax(key));
        for (var i = 0; i < cleared.Count; i++) cleared[i].SetActive(Mission.Done(key, i + 1));
    }

    public void Alllocked()
    {
        for (var i = 0; i < Unlock.Count; i++)
        {
            Unlock[i].SetActive(true);
            intracable[i].Interactable = false;
        }
    }

    /// <summary>Unlocks the first <paramref name="Current"/> − 1 entries.</summary>
    public void lockUnLock(int Current)
    {
        for (var i = 0; i <= Current - 2 && i < Unlock.Count; i++)
        {
            Unlock[i].SetActive(false);
            intracable[i].Interactable = true;
        }
    }

    /// <summary>Records loop level <paramref name="level"/> (from 1) of the mission type on show.</summary>
    public void AnimallevelNumber(int level)
    {
        Store.SetInt(StringKeys.Key_Loop, level);
        Store.SetInt(StringKeys.Key_Time, 1);
        Store.SetInt(StringKeys.Key_Timer, arrLoop[level - 1]);
        Store.SetInt(StringKeys.Key_Levels[keyoverall], level);
    }

    public void SetMissionType(int levelnumber) => Store.SetInt(StringKeys.Key_LevelType, levelnumber);

    /// <summary>Records loop level <paramref name="levelnumber"/> (from 0) and starts it.</summary>
    public void SetLevelNumber(int levelnumber)
    {
        Mission.Start(keyoverall, levelnumber + 1);
        StartTimedLevel(StringKeys.Key_Loop, levelnumber, arrLoop[levelnumber]);
    }

    /// <summary>Records challenge level <paramref name="levelnumber"/> (from 0) and starts it.</summary>
    public void SetChallengeLevel(int levelnumber)
    {
        Mission.End();
        StartTimedLevel(StringKeys.Key_Challenge, levelnumber, arrSurvival[levelnumber]);
    }

    /// <summary>Records a level under its key with its time limit, and dives into it.</summary>
    private static void StartTimedLevel(string levelKey, int level, int seconds)
    {
        Store.SetInt(levelKey, level);
        Store.SetInt(StringKeys.Key_Time, 1);
        Store.SetInt(StringKeys.Key_Timer, seconds);
        DiveIn();
    }

    public void LoadKeyEndless()
    {
        Mission.End();
        Store.SetInt(StringKeys.Key_Time, 0);
        Store.SetInt(StringKeys.Key_LevelType, 13);
        DiveIn();
    }

    /// <summary>
    /// Every mode is played in the shark level, with the selected shark: through the loading screen, as the shop's
    /// play does. (The first scene of the list is the splash, which would only lead back to this menu.)
    /// </summary>
    private static void DiveIn()
    {
        Store.SetInt(StringKeys.Key_Loading, 3);
        SceneManager.LoadScene("loading1");
    }

    public void LoadLevel(int level)
    {
        SceneManager.LoadScene(level);
        AdsManager.instance?.ShowAdmobinterstitialAd();
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
