/*
 * Names the two world planes, x/y and x/z, for views.
 */
namespace Reef.Rendering;

public enum ViewPlane { XY, XZ }
