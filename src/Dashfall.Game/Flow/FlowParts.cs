using Dashfall.Engine.Scenes;
using Dashfall.Platform;
using Dashfall.Presentation;
using Dashfall.Progress;
using Dashfall.Level;
using Dashfall.Enemies;
using Dashfall.Player;

namespace Dashfall.Flow;

// What the flow's services are made from, grouped by the subsystem that supplies it. Every member is a
// constructor argument, so a part left out does not compile; a nullable one is a part that tools and test
// rigs build the flow without (the game's root sets every one, which the composition test checks).

/// <summary>The drag, the charge it fills and the question whether the pointer is over the interface.</summary>
public sealed record FlowInput(DragInputController? Drag, ChargeController? Charge, Func<bool>? IsPointerOverUI);

/// <summary>The level number, the options and the progress the flow reads and moves.</summary>
public sealed record FlowProgress(LevelManager? Levels, OptionsManager? Options, UpgradeManager? Upgrades, IWeaponManager? Weapons,
    ISkinManager? Skins, IComboManager Combo, ICoinManager Coins)
{
    public int LevelNo => Levels?.LevelNo ?? 1;
}

/// <summary>The board: its builder, its enemies' counts, the test chest and the home zone at its start.</summary>
public sealed record FlowBoard(ISectorManager? Sectors, IEnemyManager? Enemies, ITestChestDropper TestChests, HomeZone? HomeZone);

/// <summary>The screens the flow shows and hides.</summary>
public sealed record FlowScreens(IProgressBarUI? ProgressBar, IScoreUI Score, IHomeUI Home, IWeaponProgressUI WeaponProgress,
    IReviveUI Revive, ICover Cover, IInputHintManager? InputHints);

/// <summary>Effects, sounds and time, and the records the flow keeps of the run.</summary>
public sealed record FlowFeedback(IFXManager Effects, IAudioManager Audio, ITimeScaleManager TimeScale, GameTrace Trace, CombatStats Stats);

/// <summary>The camera rig, and the tilt and distance it starts from.</summary>
public sealed record FlowCamera(Transform? Pivot, ICameraDistanceController? Zoom, CameraController? Controller, SmoothFollow? Follow)
{
    public const float DefaultAngle = -50f, DefaultDistance = 14f;
    /// <summary>Degrees about the pivot's x axis.</summary>
    public float Angle { get; init; } = DefaultAngle;
    public float Distance { get; init; } = DefaultDistance;
}

/// <summary>The level's colours and scenery.</summary>
public sealed record FlowScenery(ThemeManager? Themes, EnvironmentManager? Environment);

/// <summary>What the fight makes copies of.</summary>
public sealed record FightTemplates(Template Shuriken, Template Explosion, Template AlertSignal);

/// <summary>Everything the flow is made from.</summary>
public sealed record FlowParts(
    Scene Scene,
    IPlayer? Player,
    IPublisherServices? Publisher,
    FlowOverrides Overrides,
    FlowInput Input,
    FlowProgress Progress,
    FlowBoard Board,
    FlowScreens Screens,
    FlowFeedback Feedback,
    FlowCamera Camera,
    FlowScenery Scenery,
    FightTemplates Templates);
