using Reef;
using Reef.Audio;
using Reef.Controls;
using Reef.Data;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Arcade.Platformer;

/// <summary>
/// The hero's bomb stock: "Fire2" lays a bomb while there is one in stock and none of the hero's is ticking; the bomb
/// frees the next as it goes off. The HUD shows the stock.
/// </summary>
public class LayBombs : Behaviour
{
    public bool bombLaid;
    public int bombCount;
    public AudioClip? bombsAway;
    public Template? bomb;
    public Image? bombHUD;

    protected override void OnCreate() => bombHUD = GameObject.Find("ui_bombHUD")?.GetComponent<Image>();

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown(GameButton.Fire2) && !bombLaid && bombCount > 0)
        {
            bombCount--;
            bombLaid = true;
            Sound.PlayClipAtPoint(bombsAway, Transform.Position);
            if (bomb is not null && GameObject.Instantiate(bomb, Transform.Position, Transform.EulerAngles).GetComponent<Bomb>() is { } laid)
                laid.layer = this;
        }
        if (bombHUD is not null && bombHUD.Enabled != bombCount > 0) bombHUD.Enabled = bombCount > 0;
    }
}
