namespace Kiv.Platform;

public sealed class TextAsset : ITextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    /// <summary>The bytes as UTF-8; a byte-order mark that an editor put in front is not part of the text.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(FileKinds.WithoutBom(Bytes));
}
