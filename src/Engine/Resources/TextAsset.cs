namespace Vesk.Engine.Resources;

/// <summary>A text resource: its name (the last part of the path, no extension) and its text.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Text = text ?? throw new ArgumentNullException(nameof(text));
    }

    public string Name { get; }
    public string Text { get; }

    public override string ToString() => Name;
}
