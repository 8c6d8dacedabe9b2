namespace Ironfield.Engine.Storage;

/// <summary>A text resource (<c>.txt</c> or <c>.json</c> under the Data folder), loaded whole.</summary>
public sealed class TextAsset
{
    public string name { get; }
    public string text { get; }

    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public override string ToString() => text;
}
