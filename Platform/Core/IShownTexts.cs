namespace Kiv.Platform;

/// <summary>Frame hooks that can say in words what the frame drawn last showed, for a script's "texts" command.</summary>
public interface IShownTexts
{
    void WriteShown(int frame, TextWriter output);
}
