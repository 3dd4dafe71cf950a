using Xunit;

namespace Kiv.Tests;

[Collection("game")]
public class LineBreakTests
{
    // Every character of the layout font advances 30 (unknown ones as "?"), a blank 18.
    [Theory]
    [InlineData("ゲームを終了しますか？", 150f, "ゲームを終|了します|か？")]                 // ？ stays with か, ー with ゲ
    [InlineData("「ショップ」へ", 120f, "「ショッ|プ」へ")]                                   // 「 never ends a line, ッ never starts one
    [InlineData("ちょっと", 60f, "|ちょっ|と")]                                               // a cluster wider than the row overflows whole
    [InlineData("待って……", 60f, "待っ|て……")]
    [InlineData("钻石不够。要去商店吗", 120f, "钻石不|够。要去|商店吗")]                       // 。 never starts a line
    [InlineData("第123关", 90f, "第|123|关")]                                                 // digits are one word
    [InlineData("レベル 12", 90f, "レベル|12")]                                               // the space still breaks and goes
    [InlineData("（注意）テスト", 120f, "（注意）|テスト")]
    [InlineData("AAAA BBBB", 200f, "AAAA|BBBB")]                                             // Latin breaks at spaces only
    public void JapaneseAndChineseWrapBetweenCharactersOutsideTheirPunctuation(string text, float width, string expected)
    {
        new GameHarness();
        FontFixture.Install(FontFixture.Layout());
        var info = new KivBreakTextInfo();
        G.BreakText(info, text, width, 1, G.READING_NEAR);
        Assert.Equal(expected, string.Join("|", info.m_texts));
    }

    [Theory]
    [InlineData('国', '国', true)]
    [InlineData('A', '国', true)]
    [InlineData('国', '1', true)]
    [InlineData('A', 'B', false)]
    [InlineData('国', '、', false)]
    [InlineData('国', 'ょ', false)]
    [InlineData('国', 'ー', false)]
    [InlineData('国', '!', false)]
    [InlineData('「', '国', false)]
    [InlineData('（', '国', false)]
    [InlineData('」', '国', true)]
    [InlineData('ー', 'ー', false)]
    public void ALineMayEndBetweenTwoCharactersOnlyWhereOneIsFullWidth(char before, char after, bool can) =>
        Assert.Equal(can, KivLineBreak.CanBreak(before, after));
}
