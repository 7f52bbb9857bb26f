using System.Diagnostics.CodeAnalysis;

namespace Quillfern.Framework.Extensions;

public static partial class GeneralExtensions
{
    /// <summary>True for an absent text and for ""; whitespace counts as content.</summary>
    public static bool IsNullOrEmpty([NotNullWhen(false)] this string? text) => string.IsNullOrEmpty(text);
}
