using System.Globalization;
using Reef;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Gameplay;
using Sharks.Progress;

namespace Sharks.Menus;

/// <summary>The gems panel: shows the coin and gem balances and opens or closes the gem shop.</summary>
public class JuelPanel : Behaviour
{
    public static JuelPanel? instance;

    // The labels of the most recently created panel, so that a balance can be refreshed from anywhere.
    public static Label? Coin1s;
    public static Label? Coin2s;
    public static Label? Jemss;
    public static Label? Jems2s;

    /// <summary>The screen's main panel, hidden while the gem shop is open.</summary>
    public GameObject? MainPanel;
    /// <summary>The gem shop panel.</summary>
    public GameObject? JuelP;
    /// <summary>The button that opens the gem shop.</summary>
    public GameObject? Addbutton;
    public Label? Coin1;
    public Label? Coin2;
    public Label? Jems;
    public Label? Jems2;

    protected override void OnCreate()
    {
        instance = this;
        Coin1s = Coin1;
        Coin2s = Coin2;
        Jemss = Jems;
        Jems2s = Jems2;
    }

    protected override void OnStart() => UpdateJems();

    /// <summary>Rewrites the four balance labels from the store.</summary>
    public void UpdateJems()
    {
        var coins = Store.GetInt(StringKeys.Key_Coins, 0);
        var gems = Store.GetInt(StringKeys.Key_Diamonds, 0);
        if (Coin1s is { } c1)
        {
            c1.Text = coins.ToString(CultureInfo.InvariantCulture);
            if (Coin2s is { } c2) c2.Text = c1.Text;
        }
        if (Jemss is { } j1)
        {
            j1.Text = gems.ToString(CultureInfo.InvariantCulture);
            if (Jems2s is { } j2) j2.Text = j1.Text;
        }
    }

    public void AddBtn()
    {
        MainPanel?.SetActive(false);
        JuelP?.SetActive(true);
        Addbutton?.SetActive(false);
        HoldBackground(true);
    }

    public void CloseBtn()
    {
        MainPanel?.SetActive(true);
        JuelP?.SetActive(false);
        Addbutton?.SetActive(true);
        HoldBackground(false);
    }

    // The menu scenes have no scrolling background; only a level's background is held still.
    private static void HoldBackground(bool stop)
    {
        if (BackGroundController.instance is { } background) background.stop = stop;
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
        Coin1s = null;
        Coin2s = null;
        Jemss = null;
        Jems2s = null;
    }
}
