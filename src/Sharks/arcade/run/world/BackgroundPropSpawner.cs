using System.Collections;
using System.Numerics;
using Reef;
using Reef.Data;
using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>
/// Sends copies of one prop across the scene at random intervals, from the left or the right at a random height and
/// speed; each prop is removed once it has crossed. One routine waits for the next spawn, one watches each prop.
/// </summary>
public class BackgroundPropSpawner : Behaviour
{
    public Template? backgroundProp;
    public float leftSpawnPosX, rightSpawnPosX;
    public float minSpawnPosY, maxSpawnPosY;
    public float minTimeBetweenSpawns, maxTimeBetweenSpawns;
    public float minSpeed, maxSpeed;

    protected override void OnStart()
    {
        // The millisecond part of today's date, which carries no time of day: always 0.
        Rng.Seed(DateTime.Today.Millisecond);
        StartCoroutine(Spawn());
    }

    private IEnumerator Spawn()
    {
        yield return new WaitForSeconds(Rng.Range(minTimeBetweenSpawns, maxTimeBetweenSpawns));
        var facingLeft = Rng.Range(0, 2) == 0;
        var x = facingLeft ? rightSpawnPosX : leftSpawnPosX;
        var y = Rng.Range(minSpawnPosY, maxSpawnPosY);
        if (backgroundProp is null) yield break;
        var prop = GameObject.Instantiate(backgroundProp, new Vector3(x, y, Transform.Position.Z), Vector3.Zero);
        var propInstance = prop.GetComponent<Rigidbody2D>();
        if (!facingLeft)
        {
            var s = prop.Transform.LocalScale;
            prop.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        var speed = Rng.Range(minSpeed, maxSpeed);
        if (propInstance is not null) propInstance.Velocity = new Vector2(facingLeft ? -speed : speed, 0f);
        StartCoroutine(Spawn());
        while (prop.Exists && !prop.IsDestroyed)
        {
            var px = prop.Transform.Position.X;
            if (facingLeft ? px < leftSpawnPosX - 0.5f : px > rightSpawnPosX + 0.5f) GameObject.Destroy(prop);
            yield return null;
        }
    }
}
