namespace Vesk.Engine.Storage;

/// <summary>One stored value without boxing: a text when <see cref="Text"/> is set, else an integer.</summary>
internal readonly struct StoredValue
{
    public StoredValue(int value) { Int = value; Text = null; }
    public StoredValue(string value) { Int = 0; Text = value; }

    public int Int { get; }
    public string? Text { get; }

    public object Boxed => Text ?? (object)Int;
}
