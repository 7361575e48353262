using System.Numerics;
using Reef.Scenes;

namespace Reef.Data;

/// <summary>Finds "@/path" objects of the running scene by the first name of the path and the rest (or null).</summary>
internal delegate GameObject? SceneLookup(string first, string? rest);

/// <summary>
/// Turns compiled object trees (see <see cref="Compiler"/>) into scene objects: sets the fields, resolves references
/// once every object of the copy or scene exists, checks the values that ask for it, and tells every component it is
/// attached. One builder serves one copy or one scene load at a time; the runtime keeps a spare one for copies.
/// </summary>
internal sealed class Builder
{
    private readonly SceneLookup? _sceneLookup;
    private readonly List<GameObject> _roots = new();
    private readonly List<GameObject> _created = new();
    private readonly List<(Component Component, CompiledField Field, GameObject Root)> _deferred = new();
    private readonly List<(IResolvable Value, string Where)> _resolvables = new();

    /// <param name="sceneLookup">Finds "@/path" objects of the running scene when a copy is made while playing.</param>
    public Builder(SceneLookup? sceneLookup = null) => _sceneLookup = sceneLookup;

    /// <summary>Every object made by this builder, parents before children.</summary>
    public IReadOnlyList<GameObject> Created => _created;

    public List<GameObject> BuildScene(CompiledTree scene)
    {
        foreach (var o in scene.Roots) _roots.Add(Make(o, null, null));
        Finish();
        return new List<GameObject>(_roots);
    }

    public GameObject BuildTemplate(CompiledTree template)
    {
        var root = Make(template.Roots[0], null, null);
        _roots.Add(root);
        Finish();
        return root;
    }

    /// <summary>Forgets the last build, so that the builder can make the next copy.</summary>
    public void Clear()
    {
        _roots.Clear();
        _created.Clear();
        _deferred.Clear();
        _resolvables.Clear();
    }

    private void Finish()
    {
        foreach (var (component, field, root) in _deferred)
        {
            object? value;
            try { value = field.Value.Make(this, root); }
            catch (SceneDataException) { throw; }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
            {
                throw new SceneDataException($"{field.Where}: {ex.Message}", ex);
            }
            field.Member.Set(component, value);
        }
        foreach (var (value, where) in _resolvables)
        {
            try { value.Resolve(); }
            catch (SceneDataException e) { throw new SceneDataException($"{where}: {e.Message}", e); }
        }
        foreach (var o in _created)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++) components[i].OnAttached();
        }
    }

    private GameObject Make(CompiledObject node, GameObject? parent, GameObject? localRoot)
    {
        if (node.CopyOf is not null) return MakeCopy(node, parent, localRoot);
        var go = new GameObject(node.Name, node.Components.Length, node.Children.Length) { Tag = node.Tag, Layer = node.Layer };
        go.SetActive(node.Active);
        var t = go.Transform;
        if (node.Position != Vector3.Zero) t.LocalPosition = node.Position;
        if (node.Euler != Vector3.Zero) t.LocalEulerAngles = node.Euler;
        if (node.Scale != Vector3.One) t.LocalScale = node.Scale;
        if (parent is not null) t.SetParent(parent.Transform, false);
        _created.Add(go);
        var root = localRoot ?? go;
        AddComponents(go, node.Components, root);
        foreach (var child in node.Children) Make(child, go, root);
        return go;
    }

    private GameObject MakeCopy(CompiledObject node, GameObject? parent, GameObject? localRoot)
    {
        // The copy is its own root for "@Part" references; those of its "@/path" are resolved with the rest of
        // this build, so that they find objects of the scene that come later in the file too.
        var go = Make(node.CopyOf!.Roots[0], null, null);
        go.Name = node.Name;
        if (node.HasTag) go.Tag = node.Tag;
        if (node.HasActive) go.SetActive(node.Active);
        if (node.HasPosition) go.Transform.LocalPosition = node.Position;
        if (node.HasEuler) go.Transform.LocalEulerAngles = node.Euler;
        if (node.HasScale) go.Transform.LocalScale = node.Scale;
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        foreach (var o in node.Overrides) Apply(o, go);
        if (node.Components.Length > 0) AddComponents(go, node.Components, go);
        foreach (var child in node.Children) Make(child, go, localRoot ?? go);
        return go;
    }

    /// <summary>Changes an object inside a fresh copy as the scene file says; values win over the template's.</summary>
    private void Apply(CompiledOverride o, GameObject copy)
    {
        var target = o.Path.Length == 0 ? copy : copy.Transform.Find(o.Path)?.GameObject
            ?? throw new SceneDataException($"{o.Where}: no such object in the copy");
        var p = o.Placement;
        if (p.HasTag) target.Tag = p.Tag;
        if (p.HasActive) target.SetActive(p.Active);
        if (p.HasPosition) target.Transform.LocalPosition = p.Position;
        if (p.HasEuler) target.Transform.LocalEulerAngles = p.Euler;
        if (p.HasScale) target.Transform.LocalScale = p.Scale;
        foreach (var cc in o.Components)
        {
            var component = target.GetComponent(cc.Type) ?? throw new SceneDataException($"{o.Where}: no {cc.Type.Name} to change");
            foreach (var field in cc.Fields)
            {
                // A value the template set late (a reference) would otherwise land after this one.
                _deferred.RemoveAll(d => ReferenceEquals(d.Component, component) && d.Field.Member.Name == field.Member.Name);
                SetField(component, field, copy);
            }
        }
    }

    private void AddComponents(GameObject go, CompiledComponent[] components, GameObject root)
    {
        foreach (var cn in components)
        {
            var component = (Component)cn.Create();
            go.AddComponent(component);
            foreach (var field in cn.Fields) SetField(component, field, root);
        }
    }

    private void SetField(Component component, CompiledField field, GameObject root)
    {
        if (field.Late) { _deferred.Add((component, field, root)); return; }
        try { field.Member.Set(component, field.Value.Make(this, root)); }
        catch (SceneDataException) { throw; }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException or OverflowException)
        {
            throw new SceneDataException($"{field.Where}: {e.Message}", e);
        }
    }

    // ---- what values ask of the build --------------------------------------------------------------

    internal void AddResolvable(IResolvable value, string where) => _resolvables.Add((value, where));

    internal GameObject? FindFromTop(string first, string? rest)
    {
        GameObject? found = null;
        foreach (var r in _roots)
            if (r.Name == first) { found = rest is null ? r : r.Transform.Find(rest)?.GameObject; break; }
        return found ?? _sceneLookup?.Invoke(first, rest);
    }
}
