/*
 * Decides which UIManager call a touched PowerUp makes: Megnettrue for Magnet, otherwise
 * SharkShield.
 */
namespace Sharks.Gameplay;

public enum PowerUpKind { Magnet, Shield }
