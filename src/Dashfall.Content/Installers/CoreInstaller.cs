/*
 * Makes the parts that need nothing from the other installers: haptics, the test manager, the
 * trace, the run's statistics and the first managers. Compose runs it first and hands the
 * resulting record to the later installers. Within it, a part is created before those that take
 * it, such as options before levels and coins before upgrades.
 */
using Dashfall.Content.Flow;
using Dashfall.Engine.Scenes;
using Dashfall.Flow;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Content.Installers;

/// <summary>What every later subsystem builds on: progress, the test switches, the records of the run and the managers of the flow.</summary>
public sealed record CoreParts(
    Persistence Persistence,
    HapticFeedback Haptics,
    TestManager Test,
    TestConfiguration Overrides,
    GameTrace Trace,
    CombatStats Stats,
    SceneObject Managers,
    OptionsManager Options,
    LevelManager Levels,
    ThemeManager Themes,
    CoinManager Coins,
    UpgradeManager Upgrades,
    DragInputController Drag,
    ChargeController Charge);

/// <summary>
/// The components take their dependencies inside the AddComponent callbacks, not by searching the
/// scene.
/// </summary>
public static class CoreInstaller
{
    public static CoreParts Install(Scene scene, GameSceneSettings settings, Persistence persistence)
    {
        // One switch over the motor: the player's "HapticOff" silences every pulse the game makes.
        var haptics = new HapticFeedback(settings.Haptics, persistence.Store);
        // Gets the full configuration, while the components below get only the record in force.
        var test = scene.CreateObject("Test Manager").AddComponent<TestManager>(t =>
        {
            t.TestConfiguration = settings.TestConfiguration;
            t.Persistence = persistence;
        });
        // Read once here; every component gets the record it obeys, never the manager.
        var overrides = settings.TestConfiguration.InForce;
        // A fresh trace stands in when none is given, so later code need not check for null.
        var trace = settings.Trace ?? new GameTrace();
        var stats = new CombatStats();

        // Shared by later installers, which add their own managers to this object.
        var managers = scene.CreateObject("Managers");
        var options = managers.AddComponent<OptionsManager>(o =>
        {
            TestOverrides.Apply(overrides, o);
            o.Publisher = settings.Publisher;
            o.CohortName = settings.Cohort;
        });
        // The test manager doubles as the source of level jumps.
        var levels = managers.AddComponent<LevelManager>(l => { l.LevelJump = test; l.OptionsManager = options; l.Persistence = persistence; });
        var themes = managers.AddComponent<ThemeManager>(t => TestOverrides.Apply(overrides, t));
        var coins = managers.AddComponent<CoinManager>(c =>
        {
            c.Persistence = persistence;
            c.Haptics = haptics;
        });
        // Shares its statistics and trace objects with the rest of the game through the returned
        // record.
        var upgrades = managers.AddComponent<UpgradeManager>(u =>
        {
            TestOverrides.Apply(overrides, u);
            u.Persistence = persistence;
            u.CoinWallet = coins;
            u.Stats = stats;
            u.Trace = trace;
        });
        var drag = managers.AddComponent<DragInputController>();
        var charge = managers.AddComponent<ChargeController>();
        return new CoreParts(persistence, haptics, test, overrides, trace, stats, managers, options, levels, themes, coins, upgrades, drag, charge);
    }
}
