namespace Reef.Physics;

/// <summary>Force: spread over the next physics step (newtons). Impulse: a change of momentum applied at once.</summary>
public enum ForceMode2D { Force, Impulse }
