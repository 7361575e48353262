namespace Reef.Data;

/// <summary>Bad scene data: the message names the file, the object, the component and the field.</summary>
public sealed class SceneDataException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Something a field value can check once every reference of its object tree is in place (a button binding, say).</summary>
public interface IResolvable
{
    /// <summary>Throws <see cref="SceneDataException"/> with a message about the value itself; the loader adds where it is.</summary>
    void Resolve();
}

/// <summary>Lets a component name the type a "@path" reference field wants when the field is typed loosely.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotInDataAttribute : Attribute;
