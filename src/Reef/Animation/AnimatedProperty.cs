using System.Numerics;
using Reef.Data;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Animation;

public enum AnimatedProperty { PositionX, PositionY, PositionZ, Rotation, ScaleX, ScaleY, Scale, Alpha }
