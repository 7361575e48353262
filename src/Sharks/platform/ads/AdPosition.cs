namespace Sharks.Platform.Ads;

/// <summary>Where on the screen a banner sits.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }
