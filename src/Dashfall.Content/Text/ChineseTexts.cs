/*
 * Supplies the Chinese wording of the interface as a map from TextKey to string. Table joins the
 * map with its language and code in a TextTable; Translations lists that table ahead of the
 * English one and passes both to Texts, where screens look up or bind a key. Both maps hold the
 * same keys, so a key added here needs its English entry too.
 */
using Dashfall.Text;

namespace Dashfall.Content.Text;

/// <summary>The game's own texts, the default language.</summary>
public static class ChineseTexts
{
    /// <summary>
    /// Has to stay a compile-time constant, because Translations.ByCode uses it as a switch case.
    /// Changing it means ByCode no longer recognises "zh" from a save or the command line.
    /// </summary>
    public const string Code = "zh";

    /// <summary>
    /// Written with indexers, so a repeated key silently replaces the earlier text instead of
    /// throwing. {0} is the slot for a number: LevelNumber formatted with 7 gives 等级7.
    /// </summary>
    public static readonly IReadOnlyDictionary<TextKey, string> Entries = new Dictionary<TextKey, string>
    {
        [TextKey.LevelNumber] = "等级{0}",
        [TextKey.Attack] = "攻击",
        [TextKey.Defense] = "防御",
        [TextKey.Weapons] = "武器",
        [TextKey.Skins] = "皮肤",
        [TextKey.CheckPoint] = "检查点!",
        [TextKey.Close] = "关闭",
        [TextKey.Paused] = "暂停",
        [TextKey.Quit] = "退出",
        [TextKey.NewWeapon] = "新武器",
        [TextKey.ReleaseToAttack] = "松手攻击!",
        [TextKey.SwipeToAttack] = "快速滑动攻击!",
        [TextKey.Congratulations] = "太棒了!",
        [TextKey.Revive] = "复活?",
        [TextKey.Continue] = "继续",
        [TextKey.NoThanks] = "不了，谢谢",
        [TextKey.Settings] = "设置",
        [TextKey.Sound] = "声音",
        [TextKey.Fullscreen] = "全屏",
        [TextKey.AntiAliasing] = "抗锯齿",
        [TextKey.AntiAliasingSamples] = "抗锯齿 {0}×",
        [TextKey.LanguageName] = "中文",
        [TextKey.Controls] = "操作",
        [TextKey.Privacy] = "隐私",
        [TextKey.Admin] = "管理",
        [TextKey.LoadLevel] = "加载等级",
        [TextKey.KeepLoading] = "一直加载",
        [TextKey.ResetProgress] = "重置进度",
        [TextKey.DebugCohort] = "分组调试",
        [TextKey.ControlsMouse] = "鼠标或触屏",
        [TextKey.ControlsDrag] = "按住拖动：行走并蓄力",
        [TextKey.ControlsRelease] = "松开：冲刺攻击",
        [TextKey.ControlsKeyboard] = "键盘",
        [TextKey.ControlsPause] = "P 或 Esc：暂停",
        [TextKey.ControlsFullscreen] = "F11 或 Alt+Enter：全屏",
        [TextKey.ControlsGamepad] = "手柄",
        [TextKey.ControlsStick] = "左摇杆：行走并蓄力",
        [TextKey.ControlsDash] = "松开摇杆或按 A：冲刺",
        [TextKey.ControlsStart] = "Start：暂停",
        [TextKey.ControlsMenus] = "十字键与 A/B：切换界面",
        [TextKey.SaveFailed] = "进度无法保存",
        [TextKey.SaveKeepsTrying] = "游戏继续，会自动重试",
        [TextKey.SaveDiskFull] = "磁盘已满",
        [TextKey.SaveFileLocked] = "存档被锁定或只读",
        [TextKey.SavePathBlocked] = "存档位置被文件夹占用",
        [TextKey.SaveFolderNotWritable] = "数据文件夹不能写入",
        [TextKey.SaveWriteFailed] = "写入出错",
        [TextKey.AdvertPlaceholder] = "广告（占位）",
        [TextKey.RewardedVideoPlaceholder] = "奖励视频（占位）：播完才算看完",
        [TextKey.TapToSkip] = "点击跳过",
        [TextKey.TapToSkipUnwatched] = "点击跳过（不算看完）",
    };

    public static TextTable Table() => new(Language.Chinese, Code, Entries);
}
