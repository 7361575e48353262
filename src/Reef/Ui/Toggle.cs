using Reef.Diagnostics;
using Reef.Rendering;

namespace Reef.Ui;

/// <summary>
/// A button that holds on or off. A click, or Enter, Space and the pad's A while it has the focus, turn it over; while
/// it has the focus, right (the arrow, the d-pad or the stick) turns it on and left turns it off, and an arrow that
/// would change nothing moves the focus on as it does from a button. It looks like a button whose face and caption
/// follow the state.
/// </summary>
public sealed class Toggle : Button
{
    /// <summary>The state. Setting it from data or code only shows it: no binding runs (see <see cref="Turn"/>).</summary>
    public bool IsOn { get; set; }
    /// <summary>The caption while on and while off (the plain <see cref="Button.Caption"/> when both are empty).</summary>
    public string OnCaption { get; set; } = "";
    public string OffCaption { get; set; } = "";
    /// <summary>The face's colour while off (the face keeps <see cref="Image.Color"/> when left out).</summary>
    public Color? OffColor { get; set; }
    /// <summary>Small arrows at the face's ends say that left and right change it; the one that would change it is lit.</summary>
    public bool Arrows { get; set; }
    /// <summary>Run when the player turns it on.</summary>
    public List<Binding> OnTurnOn { get; set; } = new();
    /// <summary>Run when the player turns it off.</summary>
    public List<Binding> OnTurnOff { get; set; } = new();

    /// <summary>Code may listen too: the new state, after the bindings ran.</summary>
    public event Action<bool>? Turned;

    public override string ShownCaption => OnCaption.Length == 0 && OffCaption.Length == 0 ? Caption : IsOn ? OnCaption : OffCaption;

    private protected override Color FaceColor => !IsOn && OffColor is { } off ? off : Color;

    /// <summary>A click turns it over.</summary>
    public override void Click() => Turn(!IsOn);

    /// <summary>
    /// The player's turn to a state: runs <see cref="OnTurnOn"/> or <see cref="OnTurnOff"/>, then the click's bindings;
    /// false (and nothing runs) when it is in that state already or cannot be pressed.
    /// </summary>
    public bool Turn(bool on)
    {
        if (on == IsOn || !Interactable) return false;
        IsOn = on;
        foreach (var b in on ? OnTurnOn : OnTurnOff) b.Invoke();
        RunClick();
        Turned?.Invoke(on);
        // After what the turn did: a script driving the window waits for this line before its next step.
        Log.Info($"Toggle \"{GameObject.Name}\" turned {(on ? "on" : "off")}");
        return true;
    }

    private protected override void DrawOver(DrawList list, Rect face, float alpha)
    {
        if (!Arrows) return;
        var a = alpha * (Interactable ? 1f : 0.6f);
        var size = MathF.Min(CaptionSize, face.Height * 0.8f);
        var inset = new Rect(face.X + 12f, face.Y + 1f, face.Width - 24f, face.Height);
        list.AddText("<", CaptionFont, size, inset, -1, DrawList.Faded(CaptionColor, a * (IsOn ? 1f : Dim)));
        list.AddText(">", CaptionFont, size, inset, 1, DrawList.Faded(CaptionColor, a * (IsOn ? Dim : 1f)));
    }

    private const float Dim = 0.3f;
}
