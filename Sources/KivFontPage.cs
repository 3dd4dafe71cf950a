using System.Text;

namespace Kiv;

/// <summary>
/// One atlas page of the font: its texture, its size in pixels, how far its cells reach above and below the
/// line (accents of capitals, in canvas units at scale 1) and the languages that load it; a page for no
/// language in particular is for every one. The first page is always loaded, the others only while their
/// language is shown, so a Japanese page costs an English player nothing.
/// </summary>
public class KivFontPage
{
    public string m_path;
    public float m_width, m_height;
    public float m_above, m_below;
    public string[] m_languages = Array.Empty<string>();
    /// <summary>Null while the page is not loaded.</summary>
    public KivSprite m_sprite;

    /// <summary>The first page (path "game/font") of a description without a page list: square, cells one line tall.</summary>
    public static KivFontPage Legacy(float size) => new() { m_path = "game/font", m_width = size, m_height = size };

    public bool IsFor(string language)
    {
        if (m_languages.Length == 0) return true;
        foreach (var l in m_languages)
            if (l == language) return true;
        return false;
    }

    /// <summary>
    /// The page list after the glyph records: a count, then each page's width and height (16 bits), the pixels
    /// its cells reach above and below the line, its texture path under Textures/ and its languages. k turns
    /// atlas pixels into canvas units. Null with the reason when the bytes do not hold a sound list.
    /// </summary>
    public static List<KivFontPage> Read(byte[] d, int o, float k, out string problem)
    {
        problem = null;
        var pages = new List<KivFontPage>();
        try
        {
            int count = G.ReadUI8(d, ref o);
            if (count == 0) { problem = "its page list is empty"; return null; }
            for (int i = 0; i < count; i++)
            {
                var p = new KivFontPage
                {
                    m_width = G.ReadUI16(d, ref o),
                    m_height = G.ReadUI16(d, ref o),
                    m_above = k * G.ReadUI8(d, ref o),
                    m_below = k * G.ReadUI8(d, ref o),
                    m_path = Name(d, ref o),
                };
                if (p.m_width == 0 || p.m_height == 0 || p.m_path.Length == 0) { problem = $"page {i} has no size or no texture"; return null; }
                var languages = new string[G.ReadUI8(d, ref o)];
                for (int l = 0; l < languages.Length; l++) languages[l] = Name(d, ref o);
                p.m_languages = languages;
                pages.Add(p);
            }
        }
        catch (IndexOutOfRangeException) { problem = "its page list is cut off"; return null; }
        if (o != d.Length) { problem = "bytes follow its page list"; return null; }
        if (pages[0].m_languages.Length != 0) { problem = "its first page is not for every language"; return null; }
        return pages;
    }

    static string Name(byte[] d, ref int o)
    {
        int n = G.ReadUI8(d, ref o);
        if (o + n > d.Length) throw new IndexOutOfRangeException();
        string s = Encoding.ASCII.GetString(d, o, n);
        o += n;
        return s;
    }
}
