namespace Kiv;

/// <summary>
/// Where a line may break. Latin, Greek and Cyrillic texts break at spaces only. Japanese and Chinese
/// have no spaces, so a line may also break between two characters when one of them is a full-width one
/// (a kana, a Han character, full-width punctuation), but never before closing punctuation, small kana or
/// the long-vowel mark, which may not start a line, nor after opening punctuation, which may not end one.
/// </summary>
public static class KivLineBreak
{
    const string NO_START = "、。，．！？：；」』）〕］｝〉》】〗〙〟’”…‥・ー〜ゝゞヽヾ々" +
                            "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ" +
                            "!),.:;?]}%";
    const string NO_END = "「『（〔［｛〈《【〖〘〝‘“([{";

    /// <summary>Characters set full width: CJK symbols and punctuation, kana, Han, the full-width forms.</summary>
    public static bool IsWide(char c) =>
        c >= '\u2E80' && c <= '\u9FFF' || c >= '\uF900' && c <= '\uFAFF' || c >= '\uFE30' && c <= '\uFE4F' || c >= '\uFF00' && c <= '\uFF60';

    /// <summary>Whether a line may end between before and after without a space between them.</summary>
    public static bool CanBreak(char before, char after)
    {
        if (!IsWide(before) && !IsWide(after)) return false;
        if (before == ' ' || after == ' ') return false;
        return NO_START.IndexOf(after) < 0 && NO_END.IndexOf(before) < 0;
    }

    /// <summary>
    /// A paragraph's pieces, which lines are built from: its words split at spaces and, in full-width text,
    /// at every place a line may break. space says whether a space stood before the piece.
    /// </summary>
    public static List<(string text, bool space)> Split(string paragraph)
    {
        var pieces = new List<(string, bool)>();
        string[] words = paragraph.Split(' ');
        for (int w = 0; w < words.Length; w++)
        {
            string word = words[w];
            int start = 0;
            for (int i = 1; i < word.Length; i++)
                if (CanBreak(word[i - 1], word[i]))
                {
                    pieces.Add((word.Substring(start, i - start), start == 0 && w > 0));
                    start = i;
                }
            pieces.Add((start == 0 ? word : word.Substring(start), start == 0 && w > 0));
        }
        return pieces;
    }
}
