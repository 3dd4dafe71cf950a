namespace Kiv.AssetGen;

public static class FontGen
{
    public static void Generate(string assetsDir) { }
}
