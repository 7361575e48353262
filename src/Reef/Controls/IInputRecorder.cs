using System.Numerics;

namespace Reef.Controls;

/// <summary>Hears the input events of each frame as they are applied.</summary>
public interface IInputRecorder
{
    void Key(Key key, bool pressed);
    void PointerButton(int button, bool pressed, Vector2 position);
    void PointerMoved(Vector2 position);
}
