namespace Quillfern.Framework.Attributes;

/// <summary>The class seals some engine entry points (marked <see cref="SealMethodAttribute"/>).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SealMethodsClassAttribute : Attribute;
