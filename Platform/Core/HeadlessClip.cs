namespace Kiv.Platform.Headless;

public sealed class HeadlessClip : IAudioClip
{
    public string Name { get; init; }
    public float Length { get; init; }
}
