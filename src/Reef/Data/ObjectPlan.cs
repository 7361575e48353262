using Reef.Scenes;

namespace Reef.Data;

/// <summary>A nested object (a button binding, an animation state): a new one for each copy.</summary>
internal sealed class ObjectPlan(Func<object> create, (MemberAccess Member, ValuePlan Value)[] parts, string where) : ValuePlan
{
    public override IEnumerable<ValuePlan> Parts => parts.Select(p => p.Value);

    public override object? Make(Builder b, GameObject root)
    {
        var obj = create();
        foreach (var (member, value) in parts)
        {
            var v = value.Make(b, root);
            member.Set(obj, v);
        }
        if (obj is IResolvable r) b.AddResolvable(r, where);
        return obj;
    }
}
