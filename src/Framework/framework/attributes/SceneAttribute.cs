namespace Quillfern.Framework.Attributes;

/// <summary>The string field names a registered scene; content tooling offers the scene list for it.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SceneAttribute : Attribute;
