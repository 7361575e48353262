namespace Reef.Data;

/// <summary>A field to set; late ones hold references and are set once every object of the build exists.</summary>
internal sealed class CompiledField(MemberAccess member, ValuePlan value, bool late, string where)
{
    public readonly MemberAccess Member = member;
    public readonly ValuePlan Value = value;
    public readonly bool Late = late;
    public readonly string Where = where;
}
