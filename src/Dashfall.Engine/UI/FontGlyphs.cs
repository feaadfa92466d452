namespace Dashfall.Engine.UI;

/// <summary>
/// What the shipped font (assets/fonts/Dashfall-Regular.ttf) holds: ASCII U+0020..U+007E, Latin-1
/// U+00A0..U+00FF, the Chinese characters the game shows and its icons. The window host loads the font with exactly
/// <see cref="Codepoints"/>, so a character missing here is drawn as '?'.
/// </summary>
public static class FontGlyphs
{
    /// <summary>The font file, relative to the game's output folder.</summary>
    public const string FontPath = "assets/fonts/Dashfall-Regular.ttf";

    /// <summary>
    /// The Chinese characters, in the order of assets/fonts/glyphs.txt (a test keeps the two in step and
    /// checks the font's character map). Adding one means adding it there too and rebuilding the font.
    /// </summary>
    public const string Chinese = "等级松手攻击快速滑动复活继续不了，谢太棒皮肤武器关闭防御检查点设置声音隐私管理加载一直重进度分组调试新广告（占位）奖励视频：播完才算看跳过无法保存磁盘已满档被锁定或只读文件夹用数据能写入出错游戏会自全屏中操作鼠标触按住拖行走并蓄力开冲刺键暂停柄左摇杆十字与切换界面退抗锯齿";

    /// <summary>The interface's icons (Font Awesome 4.7 glyphs at their private-use codepoints), ascending.</summary>
    public const string Icons = "\uF004\uF005\uF007\uF00D\uF013\uF023\uF026\uF028\uF04B\uF065\uF0AC\uF0AD\uF0D0\uF0E3\uF0E7\uF11B\uF132";

    private static readonly int[] All = Build();
    private static readonly HashSet<int> Set = new(All);

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        foreach (var rune in Chinese.EnumerateRunes()) list.Add(rune.Value);
        foreach (var rune in Icons.EnumerateRunes()) list.Add(rune.Value);
        return list.ToArray();
    }

    /// <summary>Every codepoint of the font, ascending within each block; a fresh copy the caller may keep.</summary>
    public static int[] Codepoints() => (int[])All.Clone();

    public static bool Contains(int codepoint) => Set.Contains(codepoint);

    /// <summary>The first character of <paramref name="text"/> the font cannot show ('\n' aside), or null.</summary>
    public static int? FirstMissing(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value != '\n' && !Set.Contains(rune.Value)) return rune.Value;
        return null;
    }
}
