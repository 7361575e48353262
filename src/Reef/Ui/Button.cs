using Reef.Data;
using Reef.Diagnostics;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Ui;

/// <summary>A pressable button: a coloured (or sprite) face with an optional caption.</summary>
public class Button : Image
{
    public Button() { BlocksPointer = true; }

    public bool Interactable { get; set; } = true;
    /// <summary>Takes the keyboard's and the pad's focus (false for the controls of play, whose keys are the game's).</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>The screen's or panel's main action: the focus goes here first.</summary>
    public bool FirstFocus { get; set; }
    public Color HoverColor { get; set; } = new(235, 245, 255);
    public Color PressedColor { get; set; } = new(190, 200, 215);
    public Color DisabledColor { get; set; } = new(140, 140, 140, 200);
    public string Caption { get; set; } = "";
    public float CaptionSize { get; set; } = 30f;
    public Color CaptionColor { get; set; } = Color.White;
    /// <summary>The caption's font, by the name the game gave it.</summary>
    public string CaptionFont { get; set; } = "bold";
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
    public virtual void Click()
    {
        RunClick();
        // After what the click did: a script driving the window waits for this line before its next step.
        Log.Info($"Button \"{GameObject.Name}\" clicked");
    }

    /// <summary>The click's bindings and listeners.</summary>
    private protected void RunClick()
    {
        foreach (var b in OnClick) b.Invoke();
        Clicked?.Invoke();
    }

    /// <summary>The caption drawn now.</summary>
    [NotInData] public virtual string ShownCaption => Caption;

    /// <summary>The face's colour now, before the hover and press tints.</summary>
    private protected virtual Color FaceColor => Color;

    protected internal override void Draw(DrawList list, float alpha)
    {
        var r = ScreenRect;
        var hovered = ReferenceEquals(list.Hovered, this);
        var tint = !Interactable ? DisabledColor : IsPressed ? PressedColor : hovered ? HoverColor : Color.White;
        var face = FaceColor * tint;
        var pressedShift = IsPressed && Interactable ? 3f : 0f;
        if (Sprite is null && face.A > 0)
        {
            // A darker lip under the face makes a flat button read as something to press.
            var lip = new Color((byte)(face.R * 0.62f), (byte)(face.G * 0.62f), (byte)(face.B * 0.62f), face.A);
            list.AddRoundedRectangle(new Rect(r.X, r.Y + 5f, r.Width, r.Height), CornerRadius, DrawList.Faded(lip, alpha));
        }
        var faceRect = new Rect(r.X, r.Y + pressedShift, r.Width, r.Height);
        DrawFace(list, faceRect, face, alpha);
        var caption = ShownCaption;
        if (caption.Length > 0)
        {
            var captionAlpha = alpha * (Interactable ? 1f : 0.6f);
            list.AddText(caption, CaptionFont, CaptionSize, new Rect(faceRect.X + 1.5f, faceRect.Y + 2.5f, faceRect.Width, faceRect.Height), 0, DrawList.Faded(new Color(0, 0, 0, 90), captionAlpha));
            list.AddText(caption, CaptionFont, CaptionSize, faceRect, 0, DrawList.Faded(CaptionColor, captionAlpha));
        }
        DrawOver(list, faceRect, alpha);
    }

    /// <summary>What a kind of button adds over its face and caption.</summary>
    private protected virtual void DrawOver(DrawList list, Rect face, float alpha) { }


    protected internal override void OnDisable() { IsPressed = false; IsHovered = false; }
}
