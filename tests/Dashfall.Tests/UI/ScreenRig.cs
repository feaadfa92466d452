/*
 * Builds the whole game without a display for the screen tests. ScreenRig fills a store, prepares
 * the publisher and builds the game with wake-ups held, then hands its fake managers to the
 * screens before releasing them and advancing half a second. Whatever is read on waking must
 * therefore go in through the constructor's arguments; a later change comes too late for it. The
 * fakes keep plain public lists that tests can read and change.
 */
using System.Numerics;
using Dashfall.Engine.Hosting;
using Dashfall.Content;
using Dashfall.Content.UI;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Flow;
using Dashfall.TestSupport;
using Dashfall.Progress;
using Dashfall.Platform;
using Dashfall.Text;

namespace Dashfall.Tests.UI;

/// <summary>Skins as the screens see them: which are unlocked, how many were seen, what was chosen.</summary>
public sealed class FakeSkins : ISkinManager
{
    /// <summary>
    /// Runs parallel to Available: entry i of one belongs to entry i of the other, so both must
    /// change together.
    /// </summary>
    public readonly List<Skin> List = new();
    public readonly List<bool> Available = new();
    public readonly List<string> Selected = new();
    public int Seen;
    public Skin? Current;

    public FakeSkins(int count, int unlocked, int seen)
    {
        // With 4 skins and 2 unlocked this gives Skin0 to Skin3 with targets 0, 5, 10 and 15, of
        // which the first two are available.
        for (int i = 0; i < count; i++)
        {
            List.Add(new Skin { SkinID = "Skin" + i, UnlockIntTarget = 5 * i });
            Available.Add(i < unlocked);
        }
        Seen = seen;
        Current = List.Count > 0 ? List[0] : null;
    }

    public Skin? CurrentSkin => Current;
    public IReadOnlyList<Skin> Skins => List;
    public IReadOnlyList<bool> SkinAvailabilityIndex => Available;
    public int UnlockedSkinCount => Available.Count(a => a);
    /// <summary>
    /// Worked out on each read, so unlocking an entry in Available raises it at once: 3 unlocked
    /// with 2 seen gives 1.
    /// </summary>
    public int UnseenSkinCount => UnlockedSkinCount - Seen;
    public void MarkSkinsSeen() => Seen = UnlockedSkinCount;
    /// <summary>
    /// Does nothing, so availability changes only when a test edits Available.
    /// </summary>
    public void UpdateSkinState() { }
    public void SelectSkin(Skin skin) { Selected.Add(skin.SkinID); Current = skin; }
}

public sealed class FakeWeapons : IWeaponManager
{
    public readonly List<Weapon> List = new();
    public readonly List<bool> Available = new();
    /// <summary>
    /// Holds state updates and selections in one list, so their order can be checked too; choosing
    /// the second weapon adds "Select Weapon1".
    /// </summary>
    public readonly List<string> Calls = new();
    public Weapon? Current;

    public FakeWeapons(int count, int unlocked)
    {
        for (int i = 0; i < count; i++)
        {
            List.Add(new Weapon { WeaponID = "Weapon" + i });
            Available.Add(i < unlocked);
        }
        Current = List.Count > 0 ? List[0] : null;
    }

    public Weapon? CurrentWeapon => Current;
    public IReadOnlyList<Weapon> Weapons => List;
    public IReadOnlyList<bool> WeaponAvailabilityIndex => Available;
    public void UpdateWeaponState() => Calls.Add("UpdateWeaponState");
    public void SelectWeapon(Weapon weapon) { Calls.Add("Select " + weapon.WeaponID); Current = weapon; }
    public string? PickAttackAnimKey(bool heavy) => null;
    public WeaponProgress WeaponProgressForLevel(int completedLevelNo) => default;
}

/// <summary>The whole game headless, with a recording publisher and fake skins and weapons handed to the screens.</summary>
public sealed class ScreenRig
{
    public readonly Scene Scene = new();
    public readonly KeyValueStore Store;
    /// <summary>
    /// A null answer leaves a shown video pending until the test completes it; publisherSetUp can
    /// set another.
    /// </summary>
    public readonly RecordingPublisherServices Publisher = new() { RewardedVideoAnswer = null };
    public readonly GameScene Game;
    public readonly FakeSkins Skins;
    public readonly FakeWeapons Weapons;

    public ScreenRig(int coins = 0, TestConfiguration? config = null, FakeSkins? skins = null, FakeWeapons? weapons = null,
        Action<KeyValueStore>? seed = null, bool videoAvailable = true, Action<RecordingPublisherServices>? publisherSetUp = null,
        Language? language = null, IDisplayControls? display = null, Func<Scene, GameTrace>? trace = null)
    {
        Store = new KeyValueStore();
        // Written before the seed runs, so a seed that stores its own coin count wins over the
        // argument.
        new Persistence(Store).SetInt(KeyForInt.CoinCount, coins);
        seed?.Invoke(Store);
        Publisher.RewardedVideoAvailable = videoAvailable;
        publisherSetUp?.Invoke(Publisher);
        Skins = skins ?? new FakeSkins(4, 2, 2);
        Weapons = weapons ?? new FakeWeapons(3, 1);
        // Held, so the fakes are in place before anything wakes, as the real managers are in the game.
        using (Scene.HoldWakeUps())
        {
            Game = GameScene.Build(Scene, new GameSceneSettings
            {
                Store = Store,
                Publisher = Publisher,
                TestConfiguration = config ?? TestConfiguration.Default,
                Language = language,
                Display = display ?? NoDisplay.Instance,
                Trace = trace?.Invoke(Scene),
            });
            var s = Game.Screens;
            // The screens get the same instances the rig exposes, so a call made through any of
            // the three weapon screens lands in the one Calls list.
            s.Skins.SkinManager = Skins;
            s.Weapons.WeaponManager = Weapons;
            s.WeaponProgress.WeaponManager = Weapons;
            s.Admin.WeaponManager = Weapons;
        }
        // Past the level set-up's own fades (the home overlay is hidden at level 1).
        Scene.Advance(0.5f);
    }

    public ScreenParts Screens => Game.Screens;
    public Persistence Persistence => Game.Persistence;
}
