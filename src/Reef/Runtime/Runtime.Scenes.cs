using Reef.Data;
using Reef.Diagnostics;
using Reef.Scenes;

namespace Reef;

// Loading scenes, and quitting.
public sealed partial class Runtime
{
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= SceneList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the scene list");
            return;
        }
        _pendingLoad = buildIndex;
    }

    public void LoadScene(string name)
    {
        var i = SceneList.IndexOf(name);
        if (i < 0) { Log.Error($"Scene '{name}' is not in the scene list"); return; }
        _pendingLoad = i;
    }

    /// <summary>
    /// Says which scene will load soon (a loading screen knows its target seconds ahead): a window can put its
    /// pictures on the graphics card meanwhile, so that the load itself does not wait for them. Forgotten once a
    /// scene loads; a number outside the list is ignored.
    /// </summary>
    public void ExpectScene(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < SceneList.Count) ExpectedScene = buildIndex;
    }

    /// <summary>The scene said to load soon (<see cref="ExpectScene"/>), or -1.</summary>
    public int ExpectedScene { get; private set; } = -1;

    /// <summary>Parses a scene file of the list (once; later loads reuse it).</summary>
    public SceneFile.Parsed ParseScene(int index) => ParseScene(index, 0);

    private SceneFile.Parsed ParseScene(int index, int depth)
    {
        var (name, file) = SceneList[index];
        if (_parsedScenes.TryGetValue(name, out var parsed)) return parsed;
        var json = SceneList.TextOf(index);
        if (json is null)
        {
            var path = ContentFiles.Inside(Options.ContentRoot, file)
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
        _parsedScenes[name] = parsed;
        return parsed;
    }

    /// <summary>
    /// A scene built on another scene of the list: the base scene's objects first, changed as this scene's "set"
    /// says (each changed object is placed as a copy of itself, with the changes), then this scene's own objects.
    /// </summary>
    private SceneFile.Parsed OnBase(SceneFile.Parsed parsed, string file, string baseName, int depth)
    {
        var baseIndex = SceneList.IndexOf(baseName);
        if (baseIndex < 0) throw new SceneDataException($"{file}: the base scene '{baseName}' is not in the scene list");
        if (depth >= 8) throw new SceneDataException($"{file}: base scenes build on each other in a circle");
        var under = ParseScene(baseIndex, depth + 1);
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

    /// <summary>
    /// Loads a scene asked for during play. A scene that cannot be read or made (its file, a template it copies, a
    /// value) is reported, naming the file, object and field, and the game stays in the scene it is in: the new scene
    /// is made whole before the old one goes.
    /// </summary>
    private void LoadOrStay(int index)
    {
        if (ActiveScene is not { } current) { LoadNow(index); return; }
        Prepared prepared;
        try { prepared = Prepare(index); }
        catch (SceneDataException e)
        {
            ErrorCount++;
            Log.Error($"{e.Message} (staying in \"{current.Name}\")");
            return;
        }
        Switch(prepared);
    }

    private void LoadNow(int index) => Switch(Prepare(index));

    /// <summary>
    /// Reads a scene of the list as a load would, all the way to its objects (base scene, copies, references,
    /// values), without entering it into the game: what a load would stop on is thrown. For tools that check content.
    /// </summary>
    public void CheckScene(int index) => Prepare(index);

    private sealed record Prepared(int Index, string Name, Builder Builder, List<GameObject> Roots);

    /// <summary>Reads and builds a scene's objects, not yet in the game: what fails here leaves the running scene as it is.</summary>
    private Prepared Prepare(int index)
    {
        var (parsed, compiled) = Compile(index);
        var builder = new Builder();
        var roots = Unexpected(SceneList[index].File, () => builder.BuildScene(compiled));
        return new Prepared(index, parsed.Name, builder, roots);
    }

    /// <summary>A scene of the list read into copyable form: at the first load; later loads of the scene reuse it.</summary>
    private (SceneFile.Parsed Parsed, CompiledTree Compiled) Compile(int index)
    {
        var parsed = ParseScene(index);
        var (listName, file) = SceneList[index];
        var compiled = Unexpected(file, () =>
        {
            if (_compiledScenes.TryGetValue(listName, out var done)) return done;
            var tree = Compiler.Scene(Content, file, parsed.Objects);
            if (!tree.Faulty) _compiledScenes[listName] = tree;
            return tree;
        });
        return (parsed, compiled);
    }

    /// <summary>
    /// Every sprite the content of a scene of the list names (its objects, the templates it copies or names, all the
    /// way down), in id order: what it can draw, but for pictures code picks by name while playing. A scene that
    /// cannot be read names none.
    /// </summary>
    public IReadOnlyList<Rendering.Sprite> SpritesOf(int buildIndex)
    {
        var found = new HashSet<Rendering.Sprite>();
        if (buildIndex >= 0 && buildIndex < SceneList.Count)
        {
            try { SpriteUse.Collect(Content, Compile(buildIndex).Compiled, found, new HashSet<CompiledTree>()); }
            catch (SceneDataException) { }
        }
        var list = found.ToList();
        list.Sort((a, b) => a.Id.CompareTo(b.Id));
        return list;
    }

    /// <summary>What the loader did not foresee still ends in a line naming the file, never in a stack trace.</summary>
    private static T Unexpected<T>(string file, Func<T> read)
    {
        try { return read(); }
        catch (SceneDataException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException
                                      or OverflowException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new SceneDataException($"{file}: {e.Message}", e);
        }
    }

    private void Switch(Prepared prepared)
    {
        if (ActiveScene is { } old)
        {
            DestroyRoots(old.Roots);
            // Objects kept across the load keep their own pending destruction.
            _delayedDestroy.RemoveAll(d => d.Obj.IsDestroyed);
        }
        var scene = new Scene(prepared.Name, prepared.Index);
        ActiveScene = scene;
        ExpectedScene = -1;
        _focus?.Reset();
        scene.Roots.AddRange(prepared.Roots);
        Enter(prepared.Builder.Created, scene);
        // Objects that removed themselves while being created (a second copy of a kept object) go before they start.
        DestroyQueued();
        SweepBehaviourLists();
        Log.Info($"Scene \"{scene.Name}\" loaded");
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// Destroys every object of a root list, also those that OnDestroy moments make while the list is going
    /// (a few rounds at most, in case each round makes more).
    /// </summary>
    private void DestroyRoots(List<GameObject> roots)
    {
        for (var round = 0; roots.Count > 0; round++)
        {
            if (round == 8)
            {
                Log.Error($"Objects keep being made while a scene is destroyed ({roots[0].Path} and {roots.Count - 1} more); left as they are");
                return;
            }
            foreach (var o in roots.ToArray()) DestroyNow(o);
        }
    }

    internal void RequestQuit() => _quitRequested = true;

    /// <summary>Destroys every object, kept ones too (quitting): each behaviour gets OnDisable and OnDestroy.</summary>
    public void DestroyEverything()
    {
        if (ActiveScene is { } s) DestroyRoots(s.Roots);
        DestroyRoots(_persistent);
        // What the kept objects made as they went.
        if (ActiveScene is { } again) DestroyRoots(again.Roots);
        SweepBehaviourLists();
    }
}
