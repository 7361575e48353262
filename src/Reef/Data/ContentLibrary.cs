using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Reef.Audio;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Data;

/// <summary>
/// What scene data can name: component types, templates, sprites, sounds and layers. Built once at start.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _layers = new(StringComparer.Ordinal) { ["Default"] = 0 };
    // Drawing layers: lower draws first. "UI" lies above everything of the world.
    private readonly Dictionary<string, int> _drawingLayers = new(StringComparer.Ordinal)
    {
        ["Background"] = -10, ["Default"] = 0, ["Foreground"] = 10, ["UI"] = 100,
    };

    public SpriteCatalog Sprites { get; } = new();
    public SoundCatalog Sounds { get; } = new();
    public IReadOnlyDictionary<string, Template> Templates => _templates;

    /// <summary>Adds every concrete component class of the assembly under its simple name.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Reflected.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = Reflected.KeptWhole)]
    public void AddComponentTypes(Assembly assembly) => AddComponentTypes(assembly.GetTypes());

    /// <summary>
    /// Adds the concrete component classes among the types under their simple names; two classes of one name are
    /// bad content (<see cref="SceneDataException"/>), as a scene file could not say which one it means.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.KeptWhole)]
    internal void AddComponentTypes(IEnumerable<Type> types)
    {
        foreach (var t in types)
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform)) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null) continue;
            if (_types.TryGetValue(t.Name, out var other) && other != t)
                throw new SceneDataException($"two component classes are both named '{t.Name}' ({other.FullName} and {t.FullName}): a scene file could not tell them apart; rename one");
            _types[t.Name] = t;
        }
    }

    public bool TryGetComponentType(string name, out Type type) => _types.TryGetValue(name, out type!);

    /// <summary>Every component type scene data may name, by name.</summary>
    public IReadOnlyDictionary<string, Type> ComponentTypes => _types;

    public void AddTemplate(Template template)
    {
        if (_templates.TryGetValue(template.Name, out var other))
            throw new SceneDataException($"{template.File}: template '{template.Name}' is already defined in {other.File}");
        _templates[template.Name] = template;
    }

    public Template GetTemplate(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no template named '{name}'");

    public bool TryGetTemplate(string name, out Template template) => _templates.TryGetValue(name, out template!);

    /// <summary>Puts these templates in the place of all there are (the content read again); two with one name are an error.</summary>
    public void ReplaceTemplates(IEnumerable<Template> templates)
    {
        var old = new Dictionary<string, Template>(_templates, StringComparer.Ordinal);
        _templates.Clear();
        try { foreach (var t in templates) AddTemplate(t); }
        catch (SceneDataException)
        {
            _templates.Clear();
            foreach (var (k, v) in old) _templates[k] = v;
            throw;
        }
    }

    /// <summary>
    /// Reads every template into copyable form now, so that a mistake in one that only a spawner or a behaviour
    /// copies while playing is found at start. The first mistake is thrown; with <paramref name="errors"/> every
    /// one is added there instead.
    /// </summary>
    public void CompileTemplates(List<string>? errors = null)
    {
        foreach (var t in _templates.Values)
        {
            try { Compiler.Template(this, t); }
            catch (SceneDataException e) when (errors is not null) { errors.Add(e.Message); }
        }
    }

    /// <summary>Where warnings of the loader go (a bare drawing-layer number): the log unless a tool collects them.</summary>
    public Action<string> Warn { get; set; } = message => Diagnostics.Log.Info($"warning: {message}");

    public void DefineLayer(string name, int number)
    {
        if (number is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(number), "layers are numbered 0 to 31");
        _layers[name] = number;
    }

    public bool TryGetLayer(string name, out int number) => _layers.TryGetValue(name, out number);

    public int LayerNumber(string name) =>
        _layers.TryGetValue(name, out var n) ? n : throw new KeyNotFoundException($"no layer named '{name}'");

    public string? LayerName(int number)
    {
        foreach (var (k, v) in _layers) if (v == number) return k;
        return null;
    }

    /// <summary>Names a drawing layer (a sorting layer of renderers); lower numbers draw first.</summary>
    public void DefineDrawingLayer(string name, int order) => _drawingLayers[name] = order;

    public bool TryGetDrawingLayer(string name, out int order) => _drawingLayers.TryGetValue(name, out order);

    /// <summary>The name of a drawing layer's number, or null for a number no name stands for.</summary>
    public string? DrawingLayerName(int order)
    {
        foreach (var (k, v) in _drawingLayers) if (v == order) return k;
        return null;
    }

    public IReadOnlyDictionary<string, int> DrawingLayers => _drawingLayers;
}
