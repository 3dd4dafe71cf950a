namespace Kiv.LevelTool;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "try") { var b = new Board(args.Skip(1).ToList()); var t = b.Explore(); Console.WriteLine($"wins {t.m_winCount} mask {Convert.ToString((long)t.m_wins,2)} unb {t.m_unbounded} late {t.m_lateLosses}/{t.m_losses}"); return 0; }
        if (args.Length > 0 && args[0] == "sample") { var gg = new Generator(); var pl = Generator.MakePlan(4, 2); pl.m_start = 3; var rr = new Random(1); for (int i = 0; i < 12; i++) { var rows = gg.LayoutPublic(pl, rr); var t = new Board(rows).Explore(); Console.WriteLine(string.Join(' ', rows) + $"  W={t.m_winCount} mask={Convert.ToString((long)t.m_wins,2)}"); } return 0; }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var g = new Generator();
        var levels = g.Generate(Console.Out);
        if (levels == null) { foreach (var kv in g.m_why) Console.WriteLine(kv.Key + " " + kv.Value); return 1; }
        File.WriteAllText(args.Length > 0 ? args[0] : "/tmp/levels-db.txt", Generator.Write(levels));
        Console.WriteLine($"tries {g.m_tries}, {sw.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }
}
