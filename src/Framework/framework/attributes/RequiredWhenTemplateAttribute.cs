namespace Quillfern.Framework.Attributes;

/// <summary>The field must be assigned on object templates. Content checks read it; the running game does not.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class RequiredWhenTemplateAttribute : Attribute;
