namespace Sharks.Arcade.Space;

/// <summary>A rectangle on the horizontal plane that a ship stays inside.</summary>
public class Done_Boundary
{
    public float xMin, xMax, zMin, zMax;
}
