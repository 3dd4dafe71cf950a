/*
 * Decodes Bytes as UTF-8 again on each read of Text.
 */
namespace Kiv.Platform.Headless;

public sealed class HeadlessTextAsset : ITextAsset
{
    public string Name { get; init; }
    public byte[] Bytes { get; init; }
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}
