namespace Kiv.Platform.Headless;

public sealed class HeadlessShader : IShader
{
    public string Name { get; init; }
}
