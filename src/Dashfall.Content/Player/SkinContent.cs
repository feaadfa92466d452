/*
 * Builds the skins a player can wear as shared static objects, each joining a model, an unlock
 * rule and a set of battle cries. The fields call Look while the type initialises, so the sound
 * bank is asked for the cries of all nine looks at once, before the first one is read. Static
 * fields initialise from top to bottom, so a new skin must be declared above All, or its entry in
 * that list would be null.
 */
using Dashfall.Content.Models;
using Dashfall.Content.Presentation;
using Dashfall.Progress;

namespace Dashfall.Content.Player;

/// <summary>
/// The looks in the order the skins screen shows them: two from the start, the rest one after another as
/// levels 5 to 40 are completed. Each has its own voice and at least two cries in it.
/// </summary>
public static class SkinContent
{
    /// <summary>
    /// Fills in what the looks share: both hand names come from ModelParts, so a model has to name
    /// its hand parts with those constants for a weapon to find them. The target counts completed
    /// levels under ByLevelCompletion; the ByDefault looks pass 0.
    /// </summary>
    private static Skin Look(string id, Dashfall.Engine.Scenes.Template model, UnlockMethod method, int target, Voice voice, params CryShape[] cries) => new()
    {
        SkinID = id,
        CharacterModel = model,
        RightHandTransformName = ModelParts.RightHand,
        LeftHandTransformName = ModelParts.LeftHand,
        UnlockMethod = method,
        UnlockIntTarget = target,
        AudioSet = new SkinAudioSet { BattlecryClips = SoundBank.Shared.Battlecries(voice, cries) },
    };

    /// <summary>
    /// The id is "Default", unlike the field name, so a lookup by id has to use that word.
    /// </summary>
    public static readonly Skin Fighter = Look("Default", SkinModels.Fighter, UnlockMethod.ByDefault, 0,
        new Voice("fighter", 150f), CryShape.Shout, CryShape.Kiai);
    public static readonly Skin Ronin = Look("Ronin", SkinModels.Ronin, UnlockMethod.ByDefault, 0,
        new Voice("ronin", 125f, 0.95f, Growl: 0.1f, Breath: 0.45f), CryShape.Yell, CryShape.Double);
    public static readonly Skin Monk = Look("Monk", SkinModels.Monk, UnlockMethod.ByLevelCompletion, 5,
        new Voice("monk", 105f, 0.9f, Breath: 0.2f), CryShape.Kiai, CryShape.Roar, CryShape.Shout);
    public static readonly Skin Oni = Look("Oni", SkinModels.Oni, UnlockMethod.ByLevelCompletion, 10,
        new Voice("oni", 80f, 0.78f, Growl: 0.8f, Breath: 0.25f), CryShape.Roar, CryShape.Shout);
    public static readonly Skin Kitsune = Look("Kitsune", SkinModels.Kitsune, UnlockMethod.ByLevelCompletion, 15,
        new Voice("kitsune", 320f, 1.18f, Breath: 0.5f), CryShape.Whoop, CryShape.Kiai, CryShape.Double);
    public static readonly Skin Shogun = Look("Shogun", SkinModels.Shogun, UnlockMethod.ByLevelCompletion, 20,
        new Voice("shogun", 115f, 0.88f, Growl: 0.25f, Breath: 0.2f), CryShape.Yell, CryShape.Shout);
    public static readonly Skin Shadow = Look("Shadow", SkinModels.ShadowLook, UnlockMethod.ByLevelCompletion, 25,
        new Voice("shadow", 175f, 1.05f, Breath: 0.9f), CryShape.Kiai, CryShape.Double);
    public static readonly Skin Tengu = Look("Tengu", SkinModels.Tengu, UnlockMethod.ByLevelCompletion, 30,
        new Voice("tengu", 240f, 1.1f, Growl: 0.35f, Breath: 0.35f), CryShape.Whoop, CryShape.Yell);
    /// <summary>
    /// The last step is ten levels, from 30 to 40; the earlier ones are five.
    /// </summary>
    public static readonly Skin Dragon = Look("Dragon", SkinModels.Dragon, UnlockMethod.ByLevelCompletion, 40,
        new Voice("dragon", 95f, 0.82f, Growl: 0.55f, Breath: 0.4f), CryShape.Roar, CryShape.Double, CryShape.Yell);

    /// <summary>Display order on the skins screen.</summary>
    public static readonly IReadOnlyList<Skin> All = new[] { Fighter, Ronin, Monk, Oni, Kitsune, Shogun, Shadow, Tengu, Dragon };
}
