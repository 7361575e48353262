using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>The hunt's catch: each death of the enemy shark beside it adds its weight to the hunt score, with a thud.</summary>
public class HuntCatch : Behaviour
{
    public Reef.Audio.AudioClip? sound;

    protected override void OnStart()
    {
        if (GetComponent<RunEnemy>() is { } enemy) enemy.Died += Caught;
    }

    private void Caught(RunEnemy enemy)
    {
        huntlevelup.addPoints(enemy.Pounds);
        Reef.Audio.Sound.PlayClipAtPoint(sound, Transform.Position);
    }
}
