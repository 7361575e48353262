using System.Numerics;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Ui;

/// <summary>A pressable button: a coloured (or sprite) face with an optional caption.</summary>
public sealed class Button : Image
{
    public Button() { BlocksPointer = true; }

    public bool Interactable { get; set; } = true;
    public Color HoverColor { get; set; } = new(235, 245, 255);
    public Color PressedColor { get; set; } = new(190, 200, 215);
    public Color DisabledColor { get; set; } = new(140, 140, 140, 200);
    public string Caption { get; set; } = "";
    public float CaptionSize { get; set; } = 30f;
    public Color CaptionColor { get; set; } = Color.White;
    /// <summary>Run on a full click (press and release over the button).</summary>
    public List<Binding> OnClick { get; set; } = new();
    /// <summary>Run the moment the pointer goes down on the button.</summary>
    public List<Binding> OnPress { get; set; } = new();
    /// <summary>Run when the pointer that pressed it goes up, wherever it is.</summary>
    public List<Binding> OnRelease { get; set; } = new();

    [NotInData] public bool IsHovered { get; internal set; }
    [NotInData] public bool IsPressed { get; internal set; }

    /// <summary>Code may listen too.</summary>
    public event Action? Clicked;

    internal void Press() { IsPressed = true; foreach (var b in OnPress) b.Invoke(); }

    internal void Release(bool click)
    {
        IsPressed = false;
        foreach (var b in OnRelease) b.Invoke();
        if (click && Interactable && GameObject.ActiveInHierarchy) Click();
    }

    /// <summary>Does what a click does (for keyboard shortcuts and tests).</summary>
    public void Click()
    {
        foreach (var b in OnClick) b.Invoke();
        Clicked?.Invoke();
        // After what the click did: a script driving the window waits for this line before its next step.
        Log.Info($"Button \"{GameObject.Name}\" clicked");
    }

    protected internal override void OnDisable() { IsPressed = false; IsHovered = false; }
}
