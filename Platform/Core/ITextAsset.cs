namespace Kiv.Platform;

/// <summary>A text or byte asset.</summary>
public interface ITextAsset
{
    string Name { get; }
    string Text { get; }
    byte[] Bytes { get; }
}
