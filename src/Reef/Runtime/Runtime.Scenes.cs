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
    public SceneFile.Parsed ParseScene(int index) => Reader.Parse(index);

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
        var (parsed, compiled) = Reader.Read(index);
        var builder = new Builder();
        var roots = SceneReader.Unexpected(SceneList[index].File, () => builder.BuildScene(compiled));
        return new Prepared(index, parsed.Name, builder, roots);
    }

    /// <summary>
    /// Every sprite the content of a scene of the list names (its objects, the templates it copies or names, all the
    /// way down), in id order: what it can draw, but for pictures code picks by name while playing. A scene that
    /// cannot be read names none.
    /// </summary>
    public IReadOnlyList<Rendering.Sprite> SpritesOf(int buildIndex) => Reader.SpritesOf(buildIndex);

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
