namespace Reef.Controls;

/// <summary>Named buttons that stand for one or more keys or pointer buttons (see <see cref="InputBindings"/>).</summary>
public enum GameButton { Fire1, Fire2, Fire3, Jump, Submit, Cancel, Pause, Count }
