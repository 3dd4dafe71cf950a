namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public static class KivDbCheck
{
    public static List<string> Check(List<KivDb> db) => new();
}
