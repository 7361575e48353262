using System.Numerics;
using Reef;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Level;

namespace Sharks.Gameplay;

public enum PowerUpKind { Magnet, Shield }
