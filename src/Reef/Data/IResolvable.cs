namespace Reef.Data;

/// <summary>Something a field value can check once every reference of its object tree is in place (a button binding, say).</summary>
public interface IResolvable
{
    /// <summary>Throws <see cref="SceneDataException"/> with a message about the value itself; the loader adds where it is.</summary>
    void Resolve();
}
