namespace Sharks.Arcade.Run;

/// <summary>Opens "icelevel1" (after asking for build index 7, which the name replaces); hidden until shown again.</summary>
public class iceloader : HiddenLoader
{
    public override string load { get; } = "icelevel1";
    protected override int Index => 7;
}
