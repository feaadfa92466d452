using Dashfall.Content.Flow;
using Dashfall.Content.Player;
using Dashfall.Content.Presentation;
using Dashfall.Engine.Scenes;
using Dashfall.Presentation;
using Dashfall.Progress;

namespace Dashfall.Content.Installers;

public sealed record FeedbackParts(AudioManager Audio, WeaponManager Weapons, SkinManager Skins, TimeScaleManager TimeScale, FXManager Effects,
    ComboManager Combo);

/// <summary>Sound, the armoury and looks the sound plays for, the charge's glow, time, the effects and the combo.</summary>
public static class FeedbackInstaller
{
    public static FeedbackParts Install(Scene scene, CoreParts core, BoardParts board, PlayerParts player)
    {
        var audio = SoundBank.BuildAudioManager(scene, core.Persistence);
        // Made before the sound, which it plays.
        player.Player.AudioManager = audio;
        board.Sectors.AudioManager = audio;
        board.Enemies.AudioManager = audio;
        var (weapons, skins) = Armoury.Equip(core.Managers, core.Overrides, core.Persistence, core.Levels, core.Options, player.Player, audio,
            core.Upgrades);
        var chargeEffects = new ChargeEffects(audio, core.Haptics);
        EffectTemplates.EquipCharge(chargeEffects, scene, player.Player.Transform);
        core.Charge.Effects = chargeEffects;
        // Its own object: a second time owner destroys its object, which must not take the managers with it.
        var timeScale = scene.CreateObject("Time Scale Manager").AddComponent<TimeScaleManager>(t =>
        {
            TestOverrides.Apply(core.Overrides, t);
            t.Trace = core.Trace;
        });
        var effects = core.Managers.AddComponent<FXManager>(f =>
        {
            f.CameraController = player.CameraRig.Controller;
            f.TimeScaleManager = timeScale;
            f.AudioManager = audio;
            f.OptionsManager = core.Options;
            f.Haptics = core.Haptics;
            TestOverrides.Apply(core.Overrides, f);
        });
        board.Sectors.Effects = effects;
        player.Player.FxManager = effects;
        board.Enemies.FxManager = effects;
        var combo = core.Managers.AddComponent<ComboManager>(c =>
        {
            c.OptionsManager = core.Options;
            c.FxManager = effects;
        });
        return new FeedbackParts(audio, weapons, skins, timeScale, effects, combo);
    }
}
