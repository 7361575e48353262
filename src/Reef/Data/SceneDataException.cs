namespace Reef.Data;

/// <summary>Bad scene data: the message names the file, the object, the component and the field.</summary>
public sealed class SceneDataException(string message, Exception? inner = null) : Exception(message, inner);
