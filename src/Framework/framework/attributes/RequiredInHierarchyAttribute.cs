namespace Quillfern.Framework.Attributes;

/// <summary>
/// The field must be assigned wherever the object sits in a scene, except on objects named in
/// <see cref="IgnoreIfObjectsAreCalled"/>. Content checks read it; the running game does not.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class RequiredInHierarchyAttribute : Attribute
{
    public RequiredInHierarchyAttribute(params string[] ignoreIfObjectsAreCalled) =>
        IgnoreIfObjectsAreCalled = ignoreIfObjectsAreCalled ?? [];

    public IReadOnlyList<string> IgnoreIfObjectsAreCalled { get; }
}
