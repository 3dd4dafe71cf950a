namespace Kiv.AssetGen;

public static class TextureGen
{
    public static void Generate(string assetsDir) { }
}
