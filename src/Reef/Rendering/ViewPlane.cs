using System.Numerics;
using Reef.Scenes;

namespace Reef.Rendering;

public enum ViewPlane { XY, XZ }
