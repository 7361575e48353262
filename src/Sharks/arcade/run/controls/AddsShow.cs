using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Platform;
using Reef.Rendering;
using Reef.Scenes;
using Sharks.Gameplay;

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
