namespace Sharks.Arcade.Run;

/// <summary>Opens "huntlevel1" (after asking for build index 6, which the name replaces); hidden until shown again.</summary>
public class huntlevel : HiddenLoader
{
    public override string load { get; } = "huntlevel1";
    protected override int Index => 6;
}
