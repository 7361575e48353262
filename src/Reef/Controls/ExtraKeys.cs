using Reef.Scenes;

namespace Reef.Controls;

/// <summary>
/// Lets more keys stand for a named button while its scene runs (a shooter's Space for "Fire1"), on top of the
/// bindings of the settings; they go again with the object.
/// </summary>
public sealed class ExtraKeys : Behaviour
{
    public GameButton Button { get; set; }
    /// <summary>Key names, comma-separated ("space", "x,enter").</summary>
    public string Keys { get; set; } = "";

    private readonly List<Key> _added = new();

    protected internal override void OnEnable()
    {
        var bindings = GameObject.Runtime?.Input.Bindings;
        if (bindings is null) return;
        var list = bindings.ButtonKeys[(int)Button];
        foreach (var name in Keys.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!KeyNames.TryParse(name, out var key))
                throw new FormatException($"'{name}' is not a key name");
            if (list.Contains(key)) continue;
            list.Add(key);
            _added.Add(key);
        }
        bindings.Changed();
    }

    protected internal override void OnDisable()
    {
        var bindings = GameObject.Runtime?.Input.Bindings;
        if (bindings is not null)
        {
            foreach (var k in _added) bindings.ButtonKeys[(int)Button].Remove(k);
            bindings.Changed();
        }
        _added.Clear();
    }
}
