using Reef;
using Reef.Scenes;
using Sharks.Progress;

namespace Sharks.Menus;

/// <summary>The shark shop opens with the keyboard's and pad's focus on the card of the shark the player has selected.</summary>
public class ShopFocus : Behaviour
{
    private bool _opened;

    // The cards are set up by the shop as it opens: the focus goes there in the shop's first frame.
    protected override void OnEnable() => _opened = true;

    protected override void OnUpdate()
    {
        if (!_opened) return;
        _opened = false;
        var shark = Store.GetInt(StringKeys.Key_Players, 0);
        var play = Transform.Find($"Cards/Card{shark}/PlayButton") ?? Transform.Find("Cards/Card0/PlayButton");
        if (play is not null) GameObject.Runtime?.Focus.Focus(play.GameObject);
    }
}
