/*
 * Carries only the program's name, which draw records copy.
 */
namespace Kiv.Platform.Headless;

public sealed class HeadlessShader : IShader
{
    public required string Name { get; init; }
}
