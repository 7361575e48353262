using System.Numerics;
using Reef.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Reef.Physics;

/// <summary>Force: spread over the next physics step (newtons). Impulse: a change of momentum applied at once.</summary>
public enum ForceMode2D { Force, Impulse }
