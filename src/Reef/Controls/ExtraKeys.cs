using Reef.Scenes;

namespace Reef.Controls;

/// <summary>
/// Lets more keys and pad buttons stand for a named button while its scene runs (a shooter's Space and the pad's A
/// for "Fire1"), on top of the bindings of the settings; they go again with the object.
/// </summary>
public sealed class ExtraKeys : Behaviour
{
    public GameButton Button { get; set; }
    /// <summary>Key names, comma-separated ("space", "x,enter").</summary>
    public string Keys { get; set; } = "";
    /// <summary>Pad button names, comma-separated, as the "pad." settings name them ("a", "y,lt").</summary>
    public string Pad { get; set; } = "";

    private readonly List<Key> _added = new();
    private readonly List<Key> _addedPad = new();

    protected internal override void OnEnable()
    {
        var bindings = GameObject.Runtime?.Input.Bindings;
        if (bindings is null) return;
        Add(bindings.ButtonKeys[(int)Button], Keys, _added, pad: false);
        Add(bindings.ButtonPad[(int)Button], Pad, _addedPad, pad: true);
        bindings.Changed();
    }

    private static void Add(List<Key> list, string names, List<Key> added, bool pad)
    {
        foreach (var name in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            Key key;
            if (pad ? !KeyNames.TryParsePad(name, out key) : !KeyNames.TryParse(name, out key))
                throw new FormatException(pad ? $"'{name}' is not a gamepad button ({KeyNames.PadNameList})" : $"'{name}' is not a key name");
            if (list.Contains(key)) continue;
            list.Add(key);
            added.Add(key);
        }
    }

    protected internal override void OnDisable()
    {
        var bindings = GameObject.Runtime?.Input.Bindings;
        if (bindings is not null)
        {
            foreach (var k in _added) bindings.ButtonKeys[(int)Button].Remove(k);
            foreach (var k in _addedPad) bindings.ButtonPad[(int)Button].Remove(k);
            bindings.Changed();
        }
        _added.Clear();
        _addedPad.Clear();
    }
}
