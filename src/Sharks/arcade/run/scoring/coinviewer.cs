using Reef;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>The run scenes' coin total, mirrored from the store while its scene is up.</summary>
public class coinviewer : Behaviour
{
    public static int total;

    protected override void OnStart() => total = Store.GetInt("cointotal", 0);
    protected override void OnDestroy() => Store.SetInt("cointotal", total);

    internal static void ResetClassState() => total = 0;
}
