/*
 * Describes a sound by its name and length, without any samples.
 */
namespace Kiv.Platform.Headless;

public sealed class HeadlessClip : IAudioClip
{
    public required string Name { get; init; }
    public float Length { get; init; }
}
