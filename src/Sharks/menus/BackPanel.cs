using Reef;
using Reef.Controls;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Menus;

/// <summary>
/// A panel that the back key (Escape) closes, as its own back, close or "no" button would: the panel opened last
/// takes the press, so it neither reaches the panel beneath nor quits the game.
/// </summary>
public class BackPanel : Behaviour
{
    private static readonly List<BackPanel> Open = new();

    /// <summary>The button the back key presses.</summary>
    public Button? back;

    /// <summary>True while any panel that the back key closes is open.</summary>
    public static bool AnyOpen => Open.Count > 0;

    protected override void OnEnable() => Open.Add(this);

    protected override void OnDisable() => Open.Remove(this);

    protected override void OnUpdate()
    {
        if (Open.Count == 0 || !ReferenceEquals(Open[^1], this) || !Input.GetKeyDown(Key.Escape)) return;
        GameObject.Runtime!.Input.Take(Key.Escape);
        back?.Click();
    }

    internal static void ResetClassState() => Open.Clear();
}
