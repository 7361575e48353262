using Reef.Scenes;

namespace Reef;

// Finding objects by name, tag and path.
public sealed partial class Runtime
{
    private IEnumerable<GameObject> AllRoots()
    {
        if (ActiveScene is { } s) foreach (var r in s.Roots) yield return r;
        foreach (var r in _persistent) yield return r;
    }

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/')) return FindByPath(name.TrimStart('/'));
        foreach (var r in AllRoots()) if (Search(r, o => o.Name == name) is { } f) return f;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var r in AllRoots()) if (Search(r, o => o.Tag == tag) is { } f) return f;
        return null;
    }

    internal List<GameObject> FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in AllRoots()) SearchAll(r, tag, list);
        return list;
    }

    /// <summary>Finds an object by its path from the top of the scene, active or not ("Canvas/Hud/Coins" or "/Canvas/Hud/Coins").</summary>
    internal GameObject? FindByPath(string path)
    {
        path = path.TrimStart('/');
        var slash = path.IndexOf('/');
        return slash < 0 ? FindByPath(path, null) : FindByPath(path[..slash], path[(slash + 1)..]);
    }

    /// <summary>The top object named <paramref name="first"/> of the scene or the kept ones, or the object at <paramref name="rest"/> under it.</summary>
    internal GameObject? FindByPath(string first, string? rest)
    {
        if (ActiveScene is { } s)
            foreach (var r in s.Roots)
                if (r.Name == first) return rest is null ? r : r.Transform.Find(rest)?.GameObject;
        foreach (var r in _persistent)
            if (r.Name == first) return rest is null ? r : r.Transform.Find(rest)?.GameObject;
        return null;
    }

    private static GameObject? Search(GameObject o, Func<GameObject, bool> match)
    {
        if (!o.ActiveInHierarchy || o.DestroyPending) return null;
        if (match(o)) return o;
        foreach (var c in o.Transform.Children) if (Search(c.GameObject, match) is { } f) return f;
        return null;
    }

    private static void SearchAll(GameObject o, string tag, List<GameObject> into)
    {
        if (!o.ActiveInHierarchy || o.DestroyPending) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var c in o.Transform.Children) SearchAll(c.GameObject, tag, into);
    }
}
