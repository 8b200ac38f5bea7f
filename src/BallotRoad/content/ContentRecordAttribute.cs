namespace BallotRoad.Content;

/// <summary>How messages name a record of this type, e.g. "a store page" in "'prise' is not a field of a store page".</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ContentRecordAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
