namespace Reef.Platform;

/// <summary>The kind of value a setting holds, taken from its default in the settings file.</summary>
public enum SettingKind { Text, Integer, Number, Flag }
