namespace Sharks.Arcade.Shooter;

/// <summary>A rectangle on the horizontal plane that a ship stays inside.</summary>
public class Done_Boundary
{
    public float xMin, xMax, zMin, zMax;
}
