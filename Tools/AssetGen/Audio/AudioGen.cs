namespace Kiv.AssetGen;

public static class AudioGen
{
    public static void Generate(string assetsDir) { }
}
