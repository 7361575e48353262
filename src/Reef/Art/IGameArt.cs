using Reef.Data;

namespace Reef.Art;

/// <summary>
/// A game's art made by code. <see cref="Register"/> names every sprite (with its size) and sound (with its length)
/// so scenes can refer to them, also in a headless run; <see cref="Paint"/> makes the pixels and samples for a window.
/// </summary>
public interface IGameArt
{
    void Register(ContentLibrary content);
    Artwork Paint(ContentLibrary content);
}
