using Reef;
using Reef.Diagnostics;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Menus;

/// <summary>The privacy notice, shown at every start until the player accepts it.</summary>
public class PrivacyPolicy : Behaviour
{
    /// <summary>The name of the app setting that holds the privacy policy's web address.</summary>
    public const string PolicySetting = "privacy-url";

    /// <summary>The notice panel.</summary>
    public GameObject? panel;

    /// <summary>Shows where the policy lives when no web browser can open it.</summary>
    public Label? address;

    /// <summary>The store key of the acceptance flag: 1 once accepted.</summary>
    public string privacy = "Privacy";

    protected override void OnStart()
    {
        if (Store.GetInt(privacy, 0) == 1) panel?.SetActive(false);
    }

    public void Accept()
    {
        Store.SetInt(privacy, 1);
        panel?.SetActive(false);
    }

    /// <summary>Opens the privacy policy page in the browser; the notice stays up.</summary>
    public void Police()
    {
        var url = GameSettings.GetString(PolicySetting);
        if (url.Length == 0)
        {
            Log.Error($"No privacy policy address is set (setting \"{PolicySetting}\")");
            return;
        }
        Application.OpenURL(url, () =>
        {
            if (address is not null) address.Text = $"No web browser opened here. The privacy policy is at\n{url}";
        });
    }

    public void Exit() => Application.Quit();
}
