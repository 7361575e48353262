/*
 * Names which transform component or colour alpha a keyframe track drives.
 */
namespace Reef.Animation;

public enum AnimatedProperty { PositionX, PositionY, PositionZ, Rotation, ScaleX, ScaleY, Scale, Alpha }
