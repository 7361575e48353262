namespace Reef.Physics;

/// <summary>How a 2D body moves: by the physics world (dynamic), by its velocity or transform only (kinematic), or not at all (static).</summary>
public enum BodyType { Dynamic, Kinematic, Static }
