/*
 * Checks that saved numbers are brought into range when loaded, that coin and level arithmetic
 * stops at its limits, and that saves and save warnings happen at the right moments. The range
 * tests seed a KeyValueStore through SavedProgress, open a Persistence over it, and hand that to
 * managers in a bare Scene. The timing tests use a real folder and read values back from disk, so
 * a value held only in memory does not pass. The notice tests drive the on-screen panel directly
 * with problems, where null means that saving works again.
 */
using Dashfall.Content.UI;
using Dashfall.Engine;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.Progress;
using Dashfall.UI;

namespace Dashfall.Tests.Progress;

/// <summary>A store whose saved ints are given, and the warnings opening it wrote.</summary>
internal sealed class SavedProgress
{
    public readonly KeyValueStore Store = new();
    public readonly List<string> Warnings = new();
    public readonly Persistence Persistence;

    /// <summary>
    /// The store is filled before Persistence opens it, because the range check under test happens
    /// during loading. The sink is attached only around that constructor, so Warnings holds
    /// load-time messages and nothing logged later.
    /// </summary>
    public SavedProgress(params (KeyForInt Key, int Value)[] ints)
    {
        foreach (var (key, value) in ints) Store.SetInt(Persistence.StringKeyForPersistenceKey(key), value);
        // The sink is registered on the static Log, so messages from tests on other threads can
        // arrive here too. Hence the lock, and hence the filter on level and key prefix.
        Action<LogLevel, string> sink = (level, message) => { if (level == LogLevel.Warning && message.Contains("KEY_INT_")) lock (Warnings) Warnings.Add(message); };
        Log.AddSink(sink);
        try { Persistence = new Persistence(Store); }
        finally { Log.RemoveSink(sink); }
    }
}

public class SaveRangeTests
{
    /// <summary>
    /// Each row is key, stored value, expected value. Negative numbers come back as 0, while
    /// oversized levels come back as the matching maximum, not as 0.
    /// </summary>
    public static TheoryData<KeyForInt, int, int> AbsurdValues => new()
    {
        { KeyForInt.CoinCount, -1000, 0 },
        { KeyForInt.CoinCount, int.MinValue, 0 },
        { KeyForInt.PlayerAttackLevel, 42949673, Persistence.MaxUpgradeLevel },
        { KeyForInt.PlayerDefenseLevel, -3, 0 },
        { KeyForInt.HighestLevelReached, int.MaxValue, Persistence.MaxLevel },
        { KeyForInt.HighestLevelReached, -7, 0 },
        { KeyForInt.SpecificLevel, int.MinValue, 0 },
        { KeyForInt.AlreadySeenSkinCount, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(AbsurdValues))]
    public void An_absurd_saved_number_is_brought_into_range_on_load_with_a_log_line(KeyForInt key, int stored, int expected)
    {
        var saved = new SavedProgress((key, stored));
        Assert.Equal(expected, saved.Persistence.GetInt(key));
        // Assert.Single demands exactly one matching warning, so a missing line and a repeated one
        // both fail. The line must also quote the rejected number, formatted independently of the
        // machine's culture.
        var line = Assert.Single(saved.Warnings, w => w.Contains(Persistence.StringKeyForPersistenceKey(key)));
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
    }

    [Fact]
    public void Values_in_range_are_read_as_they_are_and_nothing_is_logged()
    {
        // The edges count as valid: int.MaxValue coins and attack level 0 must load without a
        // warning.
        var saved = new SavedProgress((KeyForInt.CoinCount, int.MaxValue), (KeyForInt.HighestLevelReached, 812), (KeyForInt.PlayerAttackLevel, 0));
        Assert.Equal(int.MaxValue, saved.Persistence.GetInt(KeyForInt.CoinCount));
        Assert.Equal(812, saved.Persistence.GetInt(KeyForInt.HighestLevelReached));
        Assert.Empty(saved.Warnings);
    }

    /// <summary>
    /// The wallet is created first because the upgrade manager needs it as CoinWallet. Both share
    /// one Persistence, so a purchase and its payment act on the same saved progress.
    /// </summary>
    private static (CoinManager wallet, UpgradeManager upgrades) Economy(Persistence persistence)
    {
        var scene = new Scene();
        var wallet = scene.CreateObject("Coins").AddComponent<CoinManager>(c => c.Persistence = persistence);
        var upgrades = scene.CreateObject("Upgrades").AddComponent<UpgradeManager>(u =>
        {
            u.Persistence = persistence;
            u.CoinWallet = wallet;
        });
        return (wallet, upgrades);
    }

    [Fact]
    public void A_full_wallet_stays_full_and_an_absurd_attack_level_cannot_make_buying_pay()
    {
        var saved = new SavedProgress((KeyForInt.CoinCount, int.MaxValue), (KeyForInt.PlayerAttackLevel, 42949673));
        var (wallet, upgrades) = Economy(saved.Persistence);

        // The multiplier is pushed to its limit before collecting, so both the multiplier and the
        // coin sum would overflow if they were added plainly. The expected total stays at
        // int.MaxValue.
        wallet.IncreaseCoinMultiplier(int.MaxValue);
        wallet.CollectCoin();
        wallet.EarnCoins(5);
        Assert.Equal(int.MaxValue, wallet.GetCoinCount());

        Assert.Equal(Persistence.MaxUpgradeLevel, upgrades.AttackLevel);
        Assert.True(upgrades.AttackUpgradeState().Cost > 0);
        // At the maximum level neither buying nor a free reward may raise the level, and the buy
        // must not charge for nothing: the wallet is still full afterwards.
        upgrades.BuyAttackUpgrade();
        upgrades.RewardAttackUpgrade();
        Assert.Equal(Persistence.MaxUpgradeLevel, upgrades.AttackLevel);
        Assert.Equal(int.MaxValue, wallet.GetCoinCount());

        // Bought at the top of the range, a level costs what it says; it never pays the buyer.
        upgrades.BuyDefenseUpgrade();
        // No defence level was saved, yet one purchase ends at 2. The wallet falls by exactly 100,
        // which shows that a full wallet can still be spent from.
        Assert.Equal(2, upgrades.DefenseLevel);
        Assert.Equal(int.MaxValue - 100, wallet.GetCoinCount());
    }

    /// <summary>
    /// Costs saturate at both ends: huge levels give int.MaxValue and negative levels give 0. The
    /// row for level 10 pins an ordinary price, 550, so a constant result cannot pass.
    /// </summary>
    [Theory]
    [InlineData(42949673, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(10, 550)]
    public void An_upgrade_cost_is_never_negative_and_never_wraps(int level, int cost) =>
        Assert.Equal(cost, UpgradeManager.CostForUpgradeLevel(level));

    [Fact]
    public void Spending_a_negative_price_or_more_than_the_wallet_holds_never_adds_coins()
    {
        var saved = new SavedProgress((KeyForInt.CoinCount, 40));
        var (wallet, _) = Economy(saved.Persistence);
        // Plain subtraction would turn 40 into 1040 here, and the next call would leave
        // -2147483607. The wallet instead ignores the negative price and is emptied, not
        // overdrawn, by the excessive one.
        wallet.SpendCoins(-1000);
        Assert.Equal(40, wallet.GetCoinCount());
        wallet.SpendCoins(int.MaxValue);
        Assert.Equal(0, wallet.GetCoinCount());
    }

    [Fact]
    public void Winning_at_the_highest_level_saves_that_level_again_instead_of_wrapping_to_level_one()
    {
        var saved = new SavedProgress((KeyForInt.HighestLevelReached, int.MaxValue));
        var levels = new Scene().CreateObject("Levels").AddComponent<LevelManager>(l => l.Persistence = saved.Persistence);
        // LevelNo is taken from the saved value by this call, which has already been limited on
        // load. Adding one at that point must leave both the manager and the saved number at
        // MaxLevel.
        levels.SetInitialLevel();
        Assert.Equal(Persistence.MaxLevel, levels.LevelNo);
        levels.IncrementLevel();
        Assert.Equal(Persistence.MaxLevel, levels.LevelNo);
        Assert.Equal(Persistence.MaxLevel, saved.Persistence.GetInt(KeyForInt.HighestLevelReached));

        // A second Persistence over the same store imitates a restart, proving that the number
        // left behind loads again as MaxLevel.
        var next = new Scene().CreateObject("Levels").AddComponent<LevelManager>(l => l.Persistence = new Persistence(saved.Store));
        next.SetInitialLevel();
        Assert.Equal(Persistence.MaxLevel, next.LevelNo);
    }
}

/// <summary>A save notice that writes down what it was told.</summary>
internal sealed class RecordingNotice : ISaveProblemNotice
{
    /// <summary>
    /// A null entry records that the problem went away, so the list shows the order of failures and
    /// recoveries.
    /// </summary>
    public readonly List<SaveProblemKind?> Told = new();
    public void SaveProblemChanged(SaveProblem? problem) => Told.Add(problem?.Kind);
}

public sealed class SaveTimingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the GUID gives every test its
    /// own folder and Dispose removes only that one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-saves-" + Guid.NewGuid().ToString("N"));
    private string SavePath => Path.Combine(_dir, KeyValueStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Reads the folder afresh instead of asking the live Persistence, so it shows what was really
    /// written.
    /// </summary>
    private int SavedInt(KeyForInt key) => KeyValueStore.ReadSnapshot(_dir).GetInt(Persistence.StringKeyForPersistenceKey(key));

    [Fact]
    public void Coins_reach_the_disk_within_a_second_and_a_won_level_at_the_end_of_its_frame()
    {
        var persistence = new Persistence(KeyValueStore.Open(_dir));
        var scene = new Scene();
        var wallet = scene.CreateObject("Coins").AddComponent<CoinManager>(c => c.Persistence = persistence);
        var levels = scene.CreateObject("Levels").AddComponent<LevelManager>(l => l.Persistence = persistence);

        // Tick receives a running time in seconds, not a frame length. The last call passes 29/60,
        // about 0.48, which is still too early for a coin save.
        for (int i = 0; i < 30; i++)
        {
            wallet.CollectCoin();
            persistence.Tick(i / 60.0);
        }
        Assert.False(File.Exists(SavePath), "thirty coins in half a second are not thirty saves");
        persistence.Tick(1.0);
        Assert.Equal(30, SavedInt(KeyForInt.CoinCount));
        Assert.Equal(1, persistence.Store.SavesWritten);

        wallet.CollectCoin();
        // The win raises level 4 to 5 and must be on disk at 1.02, only 0.02 seconds after the
        // previous save. The waiting coin goes out in the same write, so the count rises by one,
        // not two.
        levels.LevelNo = 4;
        levels.IncrementLevel();
        persistence.Tick(1.02);
        Assert.Equal(5, SavedInt(KeyForInt.HighestLevelReached));
        Assert.Equal(31, SavedInt(KeyForInt.CoinCount));
        Assert.Equal(2, persistence.Store.SavesWritten);
    }

    [Fact]
    public void The_scheduler_saves_on_pause_and_tells_the_notice_each_change_of_cause_once()
    {
        var store = KeyValueStore.Open(_dir);
        var persistence = new Persistence(store);
        var notice = new RecordingNotice();
        bool paused = false;
        var scene = new Scene();
        scene.CreateObject("Saves").AddComponent<SaveScheduler>(s =>
        {
            s.Persistence = persistence;
            s.Notice = notice;
            // The lambda captures the local variable, so the test pauses and resumes play just by
            // assigning to it.
            s.IsPaused = () => paused;
        });
        var wallet = scene.CreateObject("Coins").AddComponent<CoinManager>(c => c.Persistence = persistence);

        scene.AdvanceFrames(2);
        wallet.CollectCoin();
        paused = true;
        scene.AdvanceFrames(1);
        Assert.Equal(1, SavedInt(KeyForInt.CoinCount));

        // A folder where the temp file goes: every try fails the same way while play goes on.
        Directory.CreateDirectory(Path.Combine(_dir, "save.json.tmp", "x"));
        paused = false;
        wallet.CollectCoin();
        // 3.5 seconds leaves room for repeated attempts, yet the notice hears of the cause once.
        // The earlier file survives the failures and still says 1.
        scene.Advance(3.5f);
        Assert.Equal(new SaveProblemKind?[] { SaveProblemKind.PathBlocked }, notice.Told);
        Assert.True(store.Problem is { Kind: SaveProblemKind.PathBlocked });
        Assert.Equal(1, SavedInt(KeyForInt.CoinCount));

        Directory.Delete(Path.Combine(_dir, "save.json.tmp"), recursive: true);
        // No coin is collected after the obstacle is removed. The 2 on disk therefore shows that
        // the failed change was kept and tried again.
        scene.Advance(1.5f);
        Assert.Equal(new SaveProblemKind?[] { SaveProblemKind.PathBlocked, null }, notice.Told);
        Assert.Equal(2, SavedInt(KeyForInt.CoinCount));
    }
}

public class SaveNoticeTests
{
    private static SaveProblem Problem(SaveProblemKind kind) => new(kind, "/data/save.json", "system text");

    [Fact]
    public void The_notice_tells_each_cause_once_stays_closed_for_it_and_goes_when_saving_works()
    {
        var scene = new Scene();
        var notice = SaveNoticeScreen.Build(scene, null);
        scene.AdvanceFrames(1);
        Assert.False(notice.IsShowing);

        notice.SaveProblemChanged(Problem(SaveProblemKind.DiskFull));
        Assert.True(notice.IsShowing);
        Assert.Equal("磁盘已满", notice.CauseText.Text);
        scene.Advance(0.5f);
        Assert.Equal(1f, notice.CanvasGroup.Alpha);

        notice.PressCloseButton();
        scene.Advance(0.5f);
        Assert.False(notice.CanvasGroup.SceneObject.ActiveSelf);

        // The same cause again (say after a good save in between) is not told twice.
        notice.SaveProblemChanged(null);
        // The null in between must not reset what the player has already been told. Only a
        // different cause, as below, opens the panel again.
        notice.SaveProblemChanged(Problem(SaveProblemKind.DiskFull));
        Assert.False(notice.IsShowing);

        notice.SaveProblemChanged(Problem(SaveProblemKind.FileLocked));
        Assert.True(notice.IsShowing);
        Assert.Equal("存档被锁定或只读", notice.CauseText.Text);

        // Nobody presses close this time: the recovery alone hides the panel, and after the fade
        // its object is inactive.
        notice.SaveProblemChanged(null);
        scene.Advance(0.5f);
        Assert.False(notice.IsShowing);
        Assert.False(notice.CanvasGroup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Every_cause_has_words_of_its_own_and_the_panel_keeps_clear_of_the_bottom_fifth()
    {
        // The words themselves, in every language, are checked with the text tables.
        var kinds = Enum.GetValues<SaveProblemKind>();
        // This check comes first because the lookup in the next one would throw for a kind without
        // a key. The distinct count then rules out two kinds sharing a text.
        Assert.All(kinds, kind => Assert.True(SaveNoticeScreen.CauseKeys.ContainsKey(kind), kind.ToString()));
        Assert.Equal(kinds.Length, kinds.Select(k => SaveNoticeScreen.CauseKeys[k]).Distinct().Count());
        // The lower edge of the panel must stay above 1920 × 0.8 = 1536, measured from the top.
        Assert.True(SaveNoticeScreen.Top + SaveNoticeScreen.PanelHeight < 1920f * 0.8f);
    }
}
