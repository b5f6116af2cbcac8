/*
 * Holds one string fixed at construction, with null becoming empty text, and works out its UTF-8
 * bytes or their count anew on each read.
 */
namespace Engine;

/// <summary>A stored text document, loadable by name.</summary>
public class TextAsset : Object
{
    public TextAsset() : this("") { }
    public TextAsset(string text) { this.text = text ?? ""; }

    public string text { get; }
    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
    public long dataSize => System.Text.Encoding.UTF8.GetByteCount(text);
    public override string ToString() => text;
}
