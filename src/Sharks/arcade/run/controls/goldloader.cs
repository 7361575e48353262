namespace Sharks.Arcade.Run;

/// <summary>Opens "Goldmine1" (after asking for build index 5, which the name replaces); hidden until shown again.</summary>
public class goldloader : HiddenLoader
{
    public override string load { get; } = "Goldmine1";
    protected override int Index => 5;
}
