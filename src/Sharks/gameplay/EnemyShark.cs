/*
 * Sets an enemy's size on creation by looking up SharkLevel in the scale table its SharkNumber
 * picks; SharkEatSystem and DangerMark compare the same two numbers with the player's to decide
 * who wins.
 */
using Reef.Diagnostics;
using Reef.Scenes;
using Sharks.Progress;

namespace Sharks.Gameplay;

/// <summary>An enemy shark's kind and shark level; sizes the enemy from the shared scale tables.</summary>
public class EnemyShark : Behaviour
{
    public int SharkNumber;
    /// <summary>
    /// Indexes the kind's scale table in OnCreate, so a later change alters who wins but not the
    /// size.
    /// </summary>
    public int SharkLevel;
    /// <summary>Keeps the template's own size.</summary>
    public bool iswhile;

    protected override void OnCreate()
    {
        if (iswhile) return;
        // A number outside 0 to 5 matches no case and leaves the template's size.
        switch (SharkNumber)
        {
            case 0: Transform.LocalScale = StringKeys.Sandshark[SharkLevel]; break;
            case 1:
                Log.Info("rock working'");
                Transform.LocalScale = StringKeys.Rockshark[SharkLevel];
                break;
            case 2: Transform.LocalScale = StringKeys.Aquashark[SharkLevel]; break;
            case 3: Transform.LocalScale = StringKeys.Lavashark[SharkLevel]; break;
            case 4: Transform.LocalScale = StringKeys.GreatWhiteshark[SharkLevel]; break;
            case 5: Transform.LocalScale = StringKeys.Goldenshark[SharkLevel]; break;
        }
    }

    public void Bite() { }
}
