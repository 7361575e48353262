using Reef.Scenes;

namespace Reef.Ui;

/// <summary>
/// Makes a pressable object of the world (a sign) its screen's main action: the focus goes there first, as it goes to
/// a button whose <see cref="Button.FirstFocus"/> is set. A shown button's main action comes before a sign's (a panel
/// over the world is what the player looks at). Of several marked signs in view (a card on each page of a world that
/// pages), the first in reading order has it.
/// </summary>
public sealed class FirstFocus : Behaviour
{
    internal override void OnAddedToObject() => GameObject.FirstFocusMark ??= this;

    internal override void OnRemovedFromObject()
    {
        if (ReferenceEquals(GameObject.FirstFocusMark, this)) GameObject.FirstFocusMark = null;
    }
}
