namespace Quillfern.Framework.Attributes;

/// <summary>An engine entry point of a framework base; the base seals it and subclasses extend its hooks instead.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class SealMethodAttribute : Attribute;
