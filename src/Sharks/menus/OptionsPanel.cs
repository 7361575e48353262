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
/// it). A key is changed by pressing its button and then the new key: a key another button has already is swapped
/// with this one's, never bound twice; Escape while waiting leaves the key as it was.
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
    public Label? fullscreenText;
    public Label? sizeText;
    public Label? vsyncText;
    public Label? flashingText;
    public Label? hintsText;
    /// <summary>The caption of each key button, in the order of <see cref="keyBindings"/>.</summary>
    public List<Label> keyTexts = new();
    /// <summary>The bindings the key buttons change: "Jump", "Fire1", "Fire2", "Horizontal-", "Horizontal+", "Vertical-", "Vertical+".</summary>
    public List<string> keyBindings = new();
    /// <summary>Says which button waits for its new key, or which one gave its key up.</summary>
    public Label? keyNote;

    /// <summary>The window sizes the size button goes through.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1600, 900), (1920, 1080), (960, 540)];

    private int _waitingFor = -1;

    protected override void OnStart() => Show();

    public void Open()
    {
        panel?.SetActive(true);
        _waitingFor = -1;
        if (keyNote is not null) keyNote.Text = "";
        Show();
    }

    public void Close()
    {
        _waitingFor = -1;
        panel?.SetActive(false);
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

    public void ToggleReduceFlashing()
    {
        var comfort = Game.Comfort;
        comfort.ReduceFlashing = !comfort.ReduceFlashing;
        Keep("reduce-flashing", comfort.ReduceFlashing ? "true" : "false");
        Show();
    }

    public void ToggleControlHints()
    {
        var comfort = Game.Comfort;
        comfort.ControlHints = !comfort.ControlHints;
        Keep("control-hints", comfort.ControlHints ? "true" : "false");
        Show();
    }

    // ---- the window ------------------------------------------------------------------------------

    public void ToggleFullscreen()
    {
        var full = !Game.Window.Fullscreen;
        Game.Window.Fullscreen = full;
        Keep("fullscreen", full ? "true" : "false");
        Show();
    }

    public void ToggleVSync()
    {
        var on = !Game.Window.VSync;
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
    public void ChangeKey(int index)
    {
        if (index < 0 || index >= keyBindings.Count) return;
        _waitingFor = index;
        if (keyNote is not null) keyNote.Text = $"PRESS THE NEW KEY FOR {Title(keyBindings[index])} (ESCAPE: KEEP IT)";
    }

    public void RestoreDefaultKeys()
    {
        var bindings = Game.Input.Bindings;
        bindings.RestoreDefaults();
        foreach (var name in keyBindings)
            if (Binding(name) is { } keys) Keep("bind." + name, InputBindings.SettingValue(keys));
        _waitingFor = -1;
        if (keyNote is not null) keyNote.Text = "KEYS AS THEY WERE AT FIRST";
        Show();
    }

    protected override void OnUpdate()
    {
        if (_waitingFor < 0) return;
        var input = Game.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            input.Take(Key.Escape);
            _waitingFor = -1;
            if (keyNote is not null) keyNote.Text = "";
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            input.Take(k);
            Remap(_waitingFor, k);
            _waitingFor = -1;
            return;
        }
    }

    private void Remap(int index, Key key)
    {
        var name = keyBindings[index];
        if (Binding(name) is not { } keys) return;
        var gaveUp = Game.Input.Bindings.Remap(keys, key);
        Keep("bind." + name, InputBindings.SettingValue(keys));
        string note = "";
        if (gaveUp is not null && NameOf(gaveUp) is { } other)
        {
            Keep("bind." + other, InputBindings.SettingValue(gaveUp));
            note = $"{Shown(key)} WAS {Title(other)}'S: THE TWO SWAPPED";
        }
        if (keyNote is not null) keyNote.Text = note;
        Show();
    }

    /// <summary>The keys of a binding named as in the settings ("Jump", "Vertical+").</summary>
    private static List<Key>? Binding(string name)
    {
        var b = Game.Input.Bindings;
        if (name.Length > 1 && name[^1] is '+' or '-' && InputBindings.TryParseAxis(name[..^1], out var axis))
            return (name[^1] == '+' ? b.AxisPositive : b.AxisNegative)[(int)axis];
        return InputBindings.TryParseButton(name, out var button) ? b.ButtonKeys[(int)button] : null;
    }

    private static string? NameOf(List<Key> keys)
    {
        var b = Game.Input.Bindings;
        for (var i = 0; i < (int)GameButton.Count; i++) if (ReferenceEquals(b.ButtonKeys[i], keys)) return ((GameButton)i).ToString();
        for (var i = 0; i < (int)Axis.Count; i++)
        {
            if (ReferenceEquals(b.AxisNegative[i], keys)) return (Axis)i + "-";
            if (ReferenceEquals(b.AxisPositive[i], keys)) return (Axis)i + "+";
        }
        return null;
    }

    private static string Title(string binding) => binding switch
    {
        "Jump" => "SWIM UP",
        "Fire1" => "FIRE",
        "Fire2" => "BOMB",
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
        if (fullscreenText is not null) fullscreenText.Text = Game.Window.Fullscreen ? "FULL SCREEN" : "WINDOW";
        if (vsyncText is not null) vsyncText.Text = Game.Window.VSync ? "ON" : "OFF";
        if (flashingText is not null) flashingText.Text = Game.Comfort.ReduceFlashing ? "ON" : "OFF";
        if (hintsText is not null) hintsText.Text = Game.Comfort.ControlHints ? "ON" : "OFF";
        var (w, h) = Game.Window.Size;
        if (sizeText is not null) sizeText.Text = $"{w} x {h}";
        for (var i = 0; i < keyTexts.Count && i < keyBindings.Count; i++)
            if (Binding(keyBindings[i]) is { } keys)
                keyTexts[i].Text = keys.Count == 0 ? "-" : string.Join(" / ", keys.Select(Shown));
    }

    private static void ShowVolume(string setting, Slider? bar, Label? text, bool muted)
    {
        var volume = Settings.GetFloat(setting, 1f);
        if (bar is not null) bar.Value = volume;
        if (text is not null) text.Text = muted ? "MUTED" : $"{(int)MathF.Round(volume * 100f)} %";
    }

    /// <summary>A key as its button shows it.</summary>
    private static string Shown(Key key) => key switch
    {
        Key.LeftControl or Key.RightControl => "CTRL",
        Key.LeftAlt or Key.RightAlt => "ALT",
        Key.LeftShift or Key.RightShift => "SHIFT",
        _ => KeyNames.NameOf(key).ToUpperInvariant(),
    };
}
