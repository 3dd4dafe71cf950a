namespace Kiv.Platform;

public interface IAudioClip
{
    string Name { get; }
    /// <summary>Length in seconds.</summary>
    float Length { get; }
}
