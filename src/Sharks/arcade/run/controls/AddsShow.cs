using Reef;
using Reef.Diagnostics;

namespace Sharks.Arcade.Run;

/// <summary>Opens the store page of another game of ours (the "run-store-url" setting) in the browser.</summary>
public class AddsShow : SceneControl
{
    public override void Pressed()
    {
        var url = GameSettings.GetString("run-store-url", "");
        if (url.Length == 0) { Log.Info("AddsShow: no store page is set"); return; }
        Application.OpenURL(url);
    }
}
