using System.Numerics;
using Reef.Data;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Ui;

public enum TextAlign { Left, Center, Right }
