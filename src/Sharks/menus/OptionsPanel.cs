using System.Globalization;
using Reef;
using Reef.Audio;
using Reef.Controls;
using Reef.Platform;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Menus;

/// <summary>
/// The options screen: the player's volume of everything, of the music and of the effects (the sound button still
/// mutes it all), full screen or windowed, the window's size, vertical sync, the keys of the game's buttons, fewer
/// flashes and the control hints. Every choice takes effect at once and is kept in the player's own settings (the next start has
/// it). A key is changed by pressing its button and then the new key (a pad button the same way, with the pad): a key
/// another button has already is swapped with this one's, never bound twice; Escape (or the pad's Back) while waiting
/// leaves the key as it was. While it waits the panel has every key to itself: the press that names the new key
/// moves no focus and reaches nothing else.
/// </summary>
public class OptionsPanel : Behaviour
{
    /// <summary>The panel itself, shown by <see cref="Open"/>.</summary>
    public GameObject? panel;
    public Slider? volumeBar;
    public Label? volumeText;
    public Slider? musicBar;
    public Label? musicText;
    public Slider? effectsBar;
    public Label? effectsText;
    /// <summary>On: full screen; off: a window.</summary>
    public Toggle? fullscreenToggle;
    public Label? sizeText;
    public Toggle? vsyncToggle;
    /// <summary>On: fewer flashes.</summary>
    public Toggle? flashingToggle;
    public Toggle? hintsToggle;
    /// <summary>The caption of each key button, in the order of <see cref="keyBindings"/>.</summary>
    public List<Label> keyTexts = new();
    /// <summary>The bindings the key buttons change: "Jump", "Fire1", "Fire2", "Horizontal-", "Horizontal+", "Vertical-", "Vertical+".</summary>
    public List<string> keyBindings = new();
    /// <summary>The caption of each pad button, in the order of <see cref="keyBindings"/>.</summary>
    public List<Label> padTexts = new();
    /// <summary>Says which button waits for its new key, or which one gave its key up.</summary>
    public Label? keyNote;

    /// <summary>The window sizes the size button goes through.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1600, 900), (1920, 1080), (960, 540)];

    private int _waitingFor = -1;
    private bool _waitingForPad;

    protected override void OnStart() => Show();

    public void Open()
    {
        panel?.SetActive(true);
        StopWaiting();
        if (keyNote is not null) keyNote.Text = "";
        Show();
    }

    public void Close()
    {
        StopWaiting();
        panel?.SetActive(false);
    }

    protected override void OnDisable() => StopWaiting();

    private void StopWaiting()
    {
        if (_waitingFor >= 0) Runtime.Current?.Input.ReleaseCapture(this);
        _waitingFor = -1;
    }

    private static Settings Settings => Runtime.Current!.Options.Settings;
    private static Runtime Game => Runtime.Current!;

    // ---- sound -----------------------------------------------------------------------------------

    /// <summary>The volume up or down by a tenth (the argument: +1 or -1).</summary>
    public void Volume(int direction) => Sound.PlayerVolume = Step("master-volume", direction);

    /// <summary>The music's volume up or down by a tenth.</summary>
    public void MusicVolume(int direction) => Sound.MusicVolume = Step("music-volume", direction);

    /// <summary>The sound effects' volume up or down by a tenth.</summary>
    public void EffectsVolume(int direction) => Sound.EffectsVolume = Step("effects-volume", direction);

    private float Step(string setting, int direction)
    {
        var now = Settings.GetFloat(setting, 1f);
        var next = Math.Clamp(MathF.Round(now * 10f + Math.Sign(direction)) / 10f, 0f, 1f);
        Keep(setting, next.ToString("0.0", CultureInfo.InvariantCulture));
        Show();
        return next;
    }

    // ---- comfort ---------------------------------------------------------------------------------

    /// <summary>Fewer flashes on or off.</summary>
    public void SetReduceFlashing(bool on)
    {
        Game.Comfort.ReduceFlashing = on;
        Keep("reduce-flashing", on ? "true" : "false");
        Show();
    }

    /// <summary>The control hints on or off.</summary>
    public void SetControlHints(bool on)
    {
        Game.Comfort.ControlHints = on;
        Keep("control-hints", on ? "true" : "false");
        Show();
    }

    // ---- the window ------------------------------------------------------------------------------

    /// <summary>Full screen (true) or a window.</summary>
    public void SetFullscreen(bool full)
    {
        Game.Window.Fullscreen = full;
        Keep("fullscreen", full ? "true" : "false");
        Show();
    }

    public void SetVSync(bool on)
    {
        Game.Window.VSync = on;
        Keep("vsync", on ? "true" : "false");
        Show();
    }

    /// <summary>The next of the window sizes.</summary>
    public void NextWindowSize()
    {
        var now = Game.Window.Size;
        var at = Array.IndexOf(Sizes, now);
        var next = Sizes[(at + 1) % Sizes.Length];
        Game.Window.Size = next;
        Keep("window-width", next.Width.ToString(CultureInfo.InvariantCulture));
        Keep("window-height", next.Height.ToString(CultureInfo.InvariantCulture));
        Show();
    }

    // ---- keys ------------------------------------------------------------------------------------

    /// <summary>The key button of a binding was pressed: the next key pressed becomes its key.</summary>
    public void ChangeKey(int index) => Wait(index, pad: false);

    /// <summary>The pad button of a binding was pressed: the next pad button pressed becomes its button.</summary>
    public void ChangePadButton(int index) => Wait(index, pad: true);

    private void Wait(int index, bool pad)
    {
        if (index < 0 || index >= keyBindings.Count) return;
        _waitingFor = index;
        _waitingForPad = pad;
        // Every key is the panel's until the new one came: no focus moves, no back key closes a panel.
        Game.Input.Capture(this);
        if (keyNote is not null)
            keyNote.Text = pad ? $"PRESS THE NEW PAD BUTTON FOR {Title(keyBindings[index])} (BACK: KEEP IT)"
                : $"PRESS THE NEW KEY FOR {Title(keyBindings[index])} (ESCAPE: KEEP IT)";
    }

    public void RestoreDefaultKeys()
    {
        var bindings = Game.Input.Bindings;
        bindings.RestoreDefaults();
        foreach (var name in keyBindings)
        {
            if (bindings.Find(name) is { } keys) Keep("bind." + name, InputBindings.SettingValue(keys));
            if (bindings.Find(name, pad: true) is { } buttons) Keep("pad." + name, InputBindings.SettingValue(buttons));
        }
        StopWaiting();
        if (keyNote is not null) keyNote.Text = "KEYS AS THEY WERE AT FIRST";
        Show();
    }

    protected override void OnUpdate()
    {
        if (_waitingFor < 0) return;
        var input = Game.Input;
        var giveUp = _waitingForPad ? Key.PadBack : Key.Escape;
        if (input.GetKeyDown(giveUp) || input.GetKeyDown(Key.Escape))
        {
            input.Take(input.GetKeyDown(giveUp) ? giveUp : Key.Escape);
            StopWaiting();
            if (keyNote is not null) keyNote.Text = "";
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            // A keyboard key waits for a key, a pad button for a pad button; the key a pad button stands in for is no key pressed.
            if (_waitingForPad ? !KeyNames.IsPad(k) : KeyNames.IsPad(k) || input.PressedByPad(k)) continue;
            input.Take(k);
            var index = _waitingFor;
            StopWaiting();
            Remap(index, k, _waitingForPad);
            return;
        }
    }

    private void Remap(int index, Key key, bool pad)
    {
        var name = keyBindings[index];
        var bindings = Game.Input.Bindings;
        if (bindings.Find(name, pad) is not { } keys) return;
        var prefix = pad ? "pad." : "bind.";
        var gaveUp = bindings.Remap(keys, key);
        Keep(prefix + name, InputBindings.SettingValue(keys));
        string note = "";
        if (gaveUp is not null && bindings.NameOf(gaveUp) is { } other)
        {
            Keep(prefix + other, InputBindings.SettingValue(gaveUp));
            note = $"{Shown(key)} WAS {Title(other)}'S: THE TWO SWAPPED";
        }
        if (keyNote is not null) keyNote.Text = note;
        Show();
    }

    private static string Title(string binding) => binding switch
    {
        "Jump" => "SWIM UP",
        "Fire1" => "FIRE",
        // The platformer's bomb, the hunt's spear.
        "Fire2" => "BOMB/SPEAR",
        "Horizontal-" => "LEFT",
        "Horizontal+" => "RIGHT",
        "Vertical-" => "DIVE",
        "Vertical+" => "UP",
        _ => binding.ToUpperInvariant(),
    };

    // ---- showing and keeping ---------------------------------------------------------------------

    private static void Keep(string name, string value)
    {
        if (Settings.Has(name)) Settings.Keep(name, value);
    }

    private void Show()
    {
        // The sound button mutes everything; the volumes say so meanwhile.
        var muted = Sound.ListenerVolume <= 0f;
        ShowVolume("master-volume", volumeBar, volumeText, muted);
        ShowVolume("music-volume", musicBar, musicText, muted);
        ShowVolume("effects-volume", effectsBar, effectsText, muted);
        // The toggles show what is so now (F11 may have changed the window meanwhile); showing runs no binding.
        if (fullscreenToggle is not null) fullscreenToggle.IsOn = Game.Window.Fullscreen;
        if (vsyncToggle is not null) vsyncToggle.IsOn = Game.Window.VSync;
        if (flashingToggle is not null) flashingToggle.IsOn = Game.Comfort.ReduceFlashing;
        if (hintsToggle is not null) hintsToggle.IsOn = Game.Comfort.ControlHints;
        var (w, h) = Game.Window.Size;
        if (sizeText is not null) sizeText.Text = $"{w} x {h}";
        var bindings = Game.Input.Bindings;
        // Named as the hints in play name them, in capitals: "DOWN or S", "X or RB".
        for (var i = 0; i < keyTexts.Count && i < keyBindings.Count; i++)
            if (bindings.Find(keyBindings[i]) is not null)
                keyTexts[i].Text = HintText.Fill(Capitals(keyBindings[i]), bindings, pad: false);
        for (var i = 0; i < padTexts.Count && i < keyBindings.Count; i++)
            if (bindings.Find(keyBindings[i], pad: true) is not null)
                padTexts[i].Text = HintText.Fill(Capitals(keyBindings[i]), bindings, pad: true);
    }

    private static void ShowVolume(string setting, Slider? bar, Label? text, bool muted)
    {
        var volume = Settings.GetFloat(setting, 1f);
        if (bar is not null) bar.Value = volume;
        if (text is not null) text.Text = muted ? "MUTED" : $"{(int)MathF.Round(volume * 100f)} %";
    }

    private static string Capitals(string binding) => "{" + binding.ToUpperInvariant() + "}";

    /// <summary>A key as its button shows it: the player's name in capitals ("CTRL", "K", "LB").</summary>
    private static string Shown(Key key) => KeyNames.PlayerName(key).ToUpperInvariant();
}
