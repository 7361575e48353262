using Reef.Scenes;

namespace Reef.Data;

/// <summary>"@path": an object of the copy or of the scene, or one of its components.</summary>
internal sealed class ReferencePlan : ValuePlan
{
    private enum Kind { Malformed, Self, FromTop, FromRoot }

    private readonly string _text;
    private readonly Type _type;
    private readonly string _where;
    private readonly Kind _kind;
    private readonly string _first = "";
    private readonly string? _rest;

    public ReferencePlan(string text, Type type, string where)
    {
        _text = text; _type = type; _where = where;
        if (!text.StartsWith('@')) { _kind = Kind.Malformed; return; }
        var path = text[1..];
        if (path is "" or ".") _kind = Kind.Self;
        else if (path.StartsWith('/'))
        {
            // "@/Canvas/Hud/Coins" gives _first "Canvas" and _rest "Hud/Coins"; "@/Canvas" has no
            // second slash, so _rest is null.
            _kind = Kind.FromTop;
            var abs = path[1..];
            var slash = abs.IndexOf('/');
            _first = slash < 0 ? abs : abs[..slash];
            _rest = slash < 0 ? null : abs[(slash + 1)..];
        }
        else { _kind = Kind.FromRoot; _first = path; }
    }

    public override object? Make(Builder b, GameObject root)
    {
        var target = _kind switch
        {
            Kind.Self => root,
            Kind.FromTop => b.FindFromTop(_first, _rest),
            Kind.FromRoot => root.Transform.Find(_first)?.GameObject,
            _ => throw new SceneDataException($"{_where}: an object is written \"@path\", found \"{_text}\""),
        };
        if (target is null) throw new SceneDataException($"{_where}: no object at '{_text}'");
        // GameObject and Transform are answered directly; only another type goes through
        // GetComponent.
        if (_type == typeof(GameObject)) return target;
        if (_type == typeof(Transform)) return target.Transform;
        return target.GetComponent(_type) ?? throw new SceneDataException($"{_where}: object '{target.Path}' has no {_type.Name}");
    }
}
