namespace Reef.Controls;

/// <summary>The kind of device the player used last: what on-screen hints name and whether the focus ring shows.</summary>
public enum InputDevice { Keyboard, Pointer, Pad }
