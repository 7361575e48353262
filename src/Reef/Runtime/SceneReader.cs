using Reef.Data;
using Reef.Scenes;

namespace Reef;

/// <summary>
/// The scenes of a list read into copyable form, each once: parsed (with its base scene, its templates joining the
/// content's) and compiled; later loads of a scene reuse it. A runtime reads its scenes through one. Made before the
/// runtime (<see cref="RuntimeOptions.Reader"/>), it can read the first scene on a worker while the window opens, and
/// the runtime takes what it read. One thread at a time: what hands it on waits for the worker first.
/// </summary>
public sealed class SceneReader
{
    private readonly Dictionary<string, SceneFile.Parsed> _parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CompiledTree> _compiled = new(StringComparer.Ordinal);

    /// <param name="contentRoot">where scene files are read from; scene list entries are relative to it</param>
    public SceneReader(ContentLibrary content, SceneList scenes, string contentRoot = ".")
    {
        Content = content;
        Scenes = scenes;
        ContentRoot = contentRoot;
    }

    public ContentLibrary Content { get; }
    public SceneList Scenes { get; }
    public string ContentRoot { get; }

    /// <summary>
    /// Reads a scene ahead of its load, as the load would, and finds out ahead what the load asks of each behaviour
    /// class the scene and the templates it names make (which of its moments it has: the load's own lookups, kept
    /// for every thread). A scene with a mistake is left for the load to report (it reads it again, and stops on the
    /// mistake there).
    /// </summary>
    public void ReadAhead(int index)
    {
        if (index < 0 || index >= Scenes.Count) return;
        CompiledTree tree;
        try { tree = Read(index).Compiled; }
        catch (SceneDataException) { return; }
        var types = new HashSet<Type>();
        SpriteUse.Collect(Content, tree, new HashSet<Rendering.Sprite>(), new HashSet<CompiledTree>(), types);
        foreach (var type in types)
            if (typeof(Behaviour).IsAssignableFrom(type)) Behaviour.MomentsOf(type);
    }

    /// <summary>Parses a scene file of the list (once; later loads reuse it).</summary>
    public SceneFile.Parsed Parse(int index) => Parse(index, 0);

    private SceneFile.Parsed Parse(int index, int depth)
    {
        var (name, file) = Scenes[index];
        if (_parsed.TryGetValue(name, out var parsed)) return parsed;
        var json = Scenes.TextOf(index);
        if (json is null)
        {
            var path = ContentFiles.Inside(ContentRoot, file)
                ?? throw new SceneDataException($"{file}: a scene file lies outside the content folder");
            json = ContentFiles.ReadText(path, file);
        }
        parsed = Unexpected(file, () => SceneFile.ParseScene(file, json, Content));
        foreach (var t in parsed.Templates)
        {
            // One namespace for the templates of every file: the first of a name stays.
            if (!Content.TryGetTemplate(t.Name, out var other)) Content.AddTemplate(t);
            else if (other.File != t.File) Content.Warn($"{file}: template '{t.Name}' is already defined in {other.File}; this one is not used");
        }
        if (parsed.Base is { } baseName) parsed = OnBase(parsed, file, baseName, depth);
        _parsed[name] = parsed;
        return parsed;
    }

    /// <summary>
    /// A scene built on another scene of the list: the base scene's objects first, changed as this scene's "set"
    /// says (each changed object is placed as a copy of itself, with the changes), then this scene's own objects.
    /// </summary>
    private SceneFile.Parsed OnBase(SceneFile.Parsed parsed, string file, string baseName, int depth)
    {
        var baseIndex = Scenes.IndexOf(baseName);
        if (baseIndex < 0) throw new SceneDataException($"{file}: the base scene '{baseName}' is not in the scene list");
        if (depth >= 8) throw new SceneDataException($"{file}: base scenes build on each other in a circle");
        var under = Parse(baseIndex, depth + 1);
        var changes = new Dictionary<string, List<OverrideNode>>(StringComparer.Ordinal);
        foreach (var change in parsed.BaseChanges)
        {
            var slash = change.FullPath.IndexOf('/');
            var root = slash < 0 ? change.FullPath : change.FullPath[..slash];
            var found = false;
            foreach (var o in under.Objects) found |= o.Name == root;
            if (!found) throw new SceneDataException($"{file}: the base scene '{baseName}' has no object '{root}' to change");
            if (!changes.TryGetValue(root, out var list)) changes[root] = list = new();
            var inside = new OverrideNode { Path = slash < 0 ? "" : change.FullPath[(slash + 1)..], FullPath = change.FullPath, Placement = change.Placement };
            inside.Components.AddRange(change.Components);
            list.Add(inside);
        }
        var objects = new List<SceneFile.ObjectNodeHandle>();
        foreach (var o in under.Objects)
        {
            if (!changes.TryGetValue(o.Name, out var list)) { objects.Add(o); continue; }
            var templateName = $"{baseName}/{o.Name} (base of {parsed.Name})";
            if (!Content.TryGetTemplate(templateName, out _)) Content.AddTemplate(new Template(templateName, o.Node, file));
            var copy = new ObjectNode { Name = o.Name, Path = o.Name, CopyOf = templateName };
            copy.Overrides.AddRange(list);
            objects.Add(new SceneFile.ObjectNodeHandle(copy));
        }
        objects.AddRange(parsed.Objects);
        var templates = new List<Template>(under.Templates);
        templates.AddRange(parsed.Templates);
        return new SceneFile.Parsed(parsed.Name, objects, templates) { Base = baseName };
    }

    /// <summary>A scene of the list read into copyable form: at the first load; later loads of the scene reuse it.</summary>
    internal (SceneFile.Parsed Parsed, CompiledTree Compiled) Read(int index)
    {
        var parsed = Parse(index);
        var (listName, file) = Scenes[index];
        var compiled = Unexpected(file, () =>
        {
            if (_compiled.TryGetValue(listName, out var done)) return done;
            var tree = Compiler.Scene(Content, file, parsed.Objects);
            if (!tree.Faulty) _compiled[listName] = tree;
            return tree;
        });
        return (parsed, compiled);
    }

    /// <summary>
    /// Every sprite the content of a scene of the list names (its objects, the templates it copies or names, all the
    /// way down), in id order: what it can draw, but for pictures code picks by name while playing. A scene that
    /// cannot be read names none.
    /// </summary>
    public IReadOnlyList<Rendering.Sprite> SpritesOf(int index)
    {
        var found = new HashSet<Rendering.Sprite>();
        if (index >= 0 && index < Scenes.Count)
        {
            try { SpriteUse.Collect(Content, Read(index).Compiled, found, new HashSet<CompiledTree>()); }
            catch (SceneDataException) { }
        }
        var list = found.ToList();
        list.Sort((a, b) => a.Id.CompareTo(b.Id));
        return list;
    }

    /// <summary>What has been read so far, to go back to (<see cref="Restore"/>) when reading anew fails.</summary>
    internal Kept Keep() => new(new(_parsed, StringComparer.Ordinal), new(_compiled, StringComparer.Ordinal));

    internal sealed record Kept(Dictionary<string, SceneFile.Parsed> Parsed, Dictionary<string, CompiledTree> Compiled);

    /// <summary>Forgets every scene read: the next load reads its file again.</summary>
    internal void Forget()
    {
        _parsed.Clear();
        _compiled.Clear();
    }

    internal void Restore(Kept kept)
    {
        Forget();
        foreach (var (k, v) in kept.Parsed) _parsed[k] = v;
        foreach (var (k, v) in kept.Compiled) _compiled[k] = v;
    }

    /// <summary>What the loader did not foresee still ends in a line naming the file, never in a stack trace.</summary>
    internal static T Unexpected<T>(string file, Func<T> read)
    {
        try { return read(); }
        catch (SceneDataException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException
                                      or OverflowException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new SceneDataException($"{file}: {e.Message}", e);
        }
    }
}
