using System.Globalization;
using System.Text;

namespace Kiv;

/// <summary>
/// What the last frame showed, as words and places: each line of text with the box it was laid out in,
/// and each thing the player can click or reach by key. Scripts print it, tests read it to check that
/// every text fits its box, and keyboard focus finds its targets here. Filled while drawing, into lists
/// that keep their size, so a frame allocates nothing for it.
/// </summary>
public class KivShown
{
    /// <summary>A line of text, or a target when <see cref="m_target"/> holds its name.</summary>
    public struct Item
    {
        public string m_text;
        public string m_target;
        public Rec2 m_rc;
        /// <summary>The box a text was laid out in.</summary>
        public Rec2 m_box;
        /// <summary>A target shown, but that would do nothing now.</summary>
        public bool m_off;
        /// <summary>A slider or a choice: Left and Right change it, and Enter is its own, not a click.</summary>
        public bool m_adjust;
        /// <summary>A text drawn in a dark ink (on a light panel) rather than a light one.</summary>
        public bool m_dark;
    }

    public readonly List<Item> m_items = new(128);
    /// <summary>Where the top popup's items begin: the screen's and the popups' under it come before.</summary>
    public int m_layerStart;
    /// <summary>The item the keys' focus is on, or -1.</summary>
    public int m_focus = -1;

    public void Clear()
    {
        m_items.Clear();
        m_layerStart = 0;
        m_focus = -1;
    }

    /// <summary>What is added from now on belongs to a popup drawn over everything before it.</summary>
    public void BeginLayer() => m_layerStart = m_items.Count;

    public void AddText(string text, Rec2 rc, Rec2 box, bool dark = false) => m_items.Add(new Item { m_text = text, m_rc = rc, m_box = box, m_dark = dark });

    public void AddTarget(string name, Rec2 rc, bool active = true, bool adjust = false) =>
        m_items.Add(new Item { m_target = name, m_rc = rc, m_off = !active, m_adjust = adjust });

    public IEnumerable<Item> Texts => m_items.Where(i => i.m_target == null);
    public IEnumerable<Item> Targets => m_items.Where(i => i.m_target != null);

    /// <summary>The target of that name drawn last frame, or null.</summary>
    public Item? Find(string name)
    {
        foreach (var t in m_items)
            if (t.m_target == name) return t;
        return null;
    }

    /// <summary>"level-12": a level's target, by its number as the map shows it.</summary>
    public static string LevelName(int index) => s_levelNames[index];

    static readonly string[] s_levelNames = Enumerable.Range(1, G.LEVEL_COUNT).Select(n => "level-" + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The lines a script's "texts" command prints: the screen, then texts and targets in drawing order.</summary>
    public void Write(TextWriter output, int frame, string screen, string popup)
    {
        var sb = new StringBuilder();
        sb.Append("texts ").Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(screen).Append(' ').Append(popup);
        output.WriteLine(sb.ToString());
        for (int i = 0; i < m_items.Count; i++)
        {
            var t = m_items[i];
            sb.Clear();
            if (t.m_target != null)
            {
                sb.Append("target ").Append(t.m_target).Append(' ');
                Rect(sb, t.m_rc);
                if (t.m_off) sb.Append(" off");
                if (i == m_focus) sb.Append(" focus");
            }
            else
            {
                sb.Append("text ");
                Rect(sb, t.m_rc);
                sb.Append(" in ");
                Rect(sb, t.m_box);
                sb.Append(" \"").Append(t.m_text.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append('"');
            }
            output.WriteLine(sb.ToString());
        }
    }

    static void Rect(StringBuilder sb, Rec2 r) =>
        sb.Append(Num(r.x)).Append(' ').Append(Num(r.y)).Append(' ').Append(Num(r.width)).Append(' ').Append(Num(r.height));

    static string Num(float v) => MathF.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);
}
