namespace Sharks.Arcade.Run;

/// <summary>Pages the view 15 units left (no bound).</summary>
public class leftbutton : Pager
{
    public override void Pressed() => Move(-15f);
}
