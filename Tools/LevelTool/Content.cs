/*
 * Reads the database's levels back as rows of text and reports, as one readable message each, the
 * content rules they break. Check walks the levels in order, then the puzzles of a level and the
 * rows of a puzzle, and an empty list means that every rule held. Two things are carried along the
 * way: the exit column of the puzzle above, within one level, and the puzzles already seen, across
 * the whole database.
 */
namespace Kiv.LevelTool;

/// <summary>The database's levels as puzzles of row texts, and the rules the game's own checker leaves to us.</summary>
public static class Content
{
    public const int PUZZLES_PER_LEVEL = 3;

    /// <summary>The rows of every puzzle of a level, split at the "+" lines as loading does.</summary>
    public static List<List<string>> Puzzles(KivDb db) =>
        KivDbCheck.Puzzles(db).ConvertAll(p => p.rows.ConvertAll(line => line.text));

    /// <summary>
    /// Stops at G.COL_COUNT, so cells written past the last column do not count, and a shorter row
    /// is read to its own end.
    /// </summary>
    static int Count(string row, char c)
    {
        int n = 0;
        for (int i = 0; i < Math.Min(row.Length, G.COL_COUNT); i++) if (row[i] == c) n++;
        return n;
    }

    /// <summary>
    /// Gives the column of the first such cell, or -1 when the row has none within the columns.
    /// </summary>
    static int Col(string row, char c)
    {
        int i = row.IndexOf(c);
        return i >= 0 && i < G.COL_COUNT ? i : -1;
    }

    /// <summary>The content rules; a daily tower holds its three levels instead of the sixty.</summary>
    public static List<string> Check(List<KivDb> db, int levels = G.LEVEL_COUNT)
    {
        var failures = new List<string>();
        if (db.Count != levels) failures.Add($"the database holds {db.Count} level{(db.Count == 1 ? "" : "s")}, the game plays {levels}");
        var seen = new Dictionary<string, string>();
        for (int level = 0; level < db.Count; level++)
        {
            var puzzles = Puzzles(db[level]);
            string lname = $"level {level + 1}";
            if (puzzles.Count != PUZZLES_PER_LEVEL) failures.Add($"{lname}: {puzzles.Count} puzzle{(puzzles.Count == 1 ? "" : "s")}, a level needs {PUZZLES_PER_LEVEL}");
            // Starts again at -1 for each level, so a level's first puzzle is not held against the
            // exit of the level before.
            int exitAbove = -1;
            for (int p = 0; p < puzzles.Count; p++)
            {
                var rows = puzzles[p];
                string name = $"{lname}, puzzle {p + 1}";
                for (int r = 0; r < rows.Count; r++)
                {
                    int ladders = Count(rows[r], '#');
                    bool last = r == rows.Count - 1;
                    if (!last && ladders != 2) failures.Add($"{name}, row {r + 1}: {ladders} ladders in a row with a choice, it needs exactly 2");
                    if (last && ladders > 0) failures.Add($"{name}, row {r + 1}: a ladder in the last row, which offers no choice");
                }
                int stars = rows.Sum(row => Count(row, '*'));
                if (stars != 1) failures.Add($"{name}: {stars} stars, a puzzle needs exactly one");
                int start = rows.Count > 0 ? rows.Select(row => Col(row, '$')).FirstOrDefault(c => c >= 0, -1) : -1;
                // Compared only when both columns are known: exit 3 above start 4 fails, while a
                // missing exit or start is passed over here.
                if (p > 0 && exitAbove >= 0 && start >= 0 && start != exitAbove)
                    failures.Add($"{name}: the hero starts in column {start} but the exit above is in column {exitAbove}");
                if (p > 0 && start >= 0 && rows.Count > 0 && Col(rows[0], '$') != start)
                    failures.Add($"{name}: the hero's start is not in the puzzle's first row, where he lands");
                exitAbove = rows.Count > 0 ? Col(rows[^1], '=') : -1;
                // Rows are cut to the columns first, so puzzles that differ only in text beyond
                // them count as the same.
                string key = string.Join("\n", rows.Select(row => row.Length > G.COL_COUNT ? row[..G.COL_COUNT] : row));
                if (seen.TryGetValue(key, out string first)) failures.Add($"{name}: the same puzzle as {first}");
                else seen[key] = name;
            }
        }
        return failures;
    }
}
