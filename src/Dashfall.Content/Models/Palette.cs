/*
 * Builds one material per surface kind when the class is first used and holds it in a static field
 * for the rest of the run. Builders such as PropModels, RewardModels and SceneryModels hand these
 * same instances to Kit, which assigns them as a renderer's SharedMaterial. Changing a property of
 * one at run time would therefore show on every part that wears it; to recolour a single part,
 * give its renderer another material.
 */
using Dashfall.Engine;
using Dashfall.Engine.Rendering;

namespace Dashfall.Content.Models;

/// <summary>
/// The fixed colours of detail parts (skin, eyes, hair, metal, wood, straw). These materials are shared
/// by every model; nothing recolours them at run time. The recolourable main and accent materials are
/// made per model instance instead (see <see cref="ModelParts"/>).
/// </summary>
public static class Palette
{
    public static readonly Material Skin = new("Skin", Color.FromHex("#F2C6A0"));
    public static readonly Material SkinPale = new("Skin Pale", Color.FromHex("#FBF3EC"));
    public static readonly Material SkinAged = new("Skin Aged", Color.FromHex("#E0AC84"));
    public static readonly Material Eye = new("Eye", Color.FromHex("#1B1620"), MaterialShader.Unlit);
    public static readonly Material Hair = new("Hair", Color.FromHex("#2A2230"));
    public static readonly Material Beard = new("Beard", Color.FromHex("#F4F1EA"));
    public static readonly Material Cloth = new("Cloth", Color.FromHex("#F6F3EE"));
    /// <summary>
    /// Worn by blade handles, the chest's keyhole, the reward stand's cup rim and the target's
    /// stem, so a new shade reaches all of them.
    /// </summary>
    public static readonly Material Dark = new("Dark", Color.FromHex("#2E2A33"));
    public static readonly Material Lacquer = new("Lacquer", Color.FromHex("#3B2F35"));
    /// <summary>
    /// The emission is added in the initialiser, after the constructor has set the base colour.
    /// </summary>
    public static readonly Material Gold = new("Gold", Color.FromHex("#F2C14E")) { Emission = new Color(0.18f, 0.12f, 0.02f, 1f) };
    public static readonly Material Steel = new("Steel", Color.FromHex("#DCE3EA")) { Emission = new Color(0.12f, 0.13f, 0.15f, 1f) };
    public static readonly Material Wood = new("Wood", Color.FromHex("#8A5A3A"));
    public static readonly Material WoodDark = new("Wood Dark", Color.FromHex("#5E3B28"));
    public static readonly Material Straw = new("Straw", Color.FromHex("#E3C27A"));
    public static readonly Material Sash = new("Sash", Color.FromHex("#F0C64C"));
    public static readonly Material Pin = new("Pin", Color.FromHex("#E2474B"));
    public static readonly Material Rope = new("Rope", Color.FromHex("#C9A46A"));
    public static readonly Material Banner = new("Banner", Color.FromHex("#F7F4EE"));
    public static readonly Material BannerMark = new("Banner Mark", Color.FromHex("#D8333B"));

    // Board and scenery.
    public static readonly Material Stone = new("Stone", Color.FromHex("#9AA0A8"));
    /// <summary>
    /// Rock sets pick this or Stone for each boulder by hash, split at 0.5; crags and house
    /// footings take it outright.
    /// </summary>
    public static readonly Material StoneDark = new("Stone Dark", Color.FromHex("#6C717A"));
    public static readonly Material Moss = new("Moss", Color.FromHex("#6E9A5A"));
    public static readonly Material Plaster = new("Plaster", Color.FromHex("#EFE6D6"));
    public static readonly Material Roof = new("Roof", Color.FromHex("#4A4E5E"));
    /// <summary>
    /// Same hex as RewardModels.BallBand but a separate instance, so editing one leaves the other
    /// unchanged.
    /// </summary>
    public static readonly Material Vermilion = new("Vermilion", Color.FromHex("#E0503A"));
    public static readonly Material ChestWood = new("Chest Wood", Color.FromHex("#B0703E"));
    /// <summary>
    /// Emits about twice Gold's red and green (0.35 against 0.18, 0.25 against 0.12), and stays
    /// separate so coins can be tuned without altering sword guards or chest bands.
    /// </summary>
    public static readonly Material CoinGold = new("Coin Gold", Color.FromHex("#FFD23F")) { Emission = new Color(0.35f, 0.25f, 0.02f, 1f) };
    public static readonly Material ZoneIcon = new("Zone Icon", Color.White, MaterialShader.Unlit);
}
