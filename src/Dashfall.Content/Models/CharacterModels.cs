/*
 * Builds the player's fighter and the enemy figures by dressing a bare humanoid in primitive
 * parts. Each figure builder chooses proportions in a HumanoidBuild, has Humanoid.Create make the
 * joints and body around a fresh main material, hangs costume parts on those joints, and ends in
 * Finish, which scales the root and returns it. Enemy selects a builder from the look, and any
 * value it doesn't list becomes a Ninja. A part given h.Main recolours with the figure, while a
 * part given another material gets the NOEDIT marker added to its name. Head parts are placed from
 * HeadCentre, so they follow a change of HeadSize; other positions are local to the joint they
 * hang on.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;
using static Dashfall.Engine.Rendering.PrimitiveMesh;

namespace Dashfall.Content.Models;

/// <summary>
/// The player's fighter and the eight enemy figures. Every figure shares the joint names of
/// <see cref="ModelParts"/> so the same poses drive them all; each tells itself apart by headgear,
/// proportions and what it carries. Scale multiplies the whole model (the enemy's own size is applied
/// on top by the enemy).
/// </summary>
public static class CharacterModels
{
    public static readonly Color PlayerMainColor = Color.White;
    public static readonly Color PlayerAccentColor = new(0.16f, 0.42f, 1f, 1f);

    /// <summary>
    /// Shorthand used for positions, sizes and Euler angles alike. Angles are in degrees, and a
    /// positive z angle tips the top of a part towards -x, the figure's L side.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Scaling the root scales joints and parts together. The soles lie at y = 0 in the root's
    /// space, so the feet stay on the ground at any scale. It overwrites the root's local scale, so
    /// a scale set there earlier would be lost.
    /// </summary>
    private static SceneObject Finish(Humanoid h, float scale)
    {
        h.Root.Transform.LocalScale = new Vector3(scale);
        return h.Root;
    }

    /// <summary>
    /// The player's default fighter: a white gi greyed by damage, a headband and belt in the accent
    /// material (the player colour), a dark top-knot that reads from the camera behind.
    /// </summary>
    public static SceneObject Player(Scene scene, Transform? parent, float scale = 1f)
    {
        var h = Humanoid.Create(scene, parent, "Player Model", new HumanoidBuild(), Humanoid.NewMain(PlayerMainColor));
        // One accent instance goes to the headband, both tails, the belt and its knot. It isn't
        // h.Main, so Humanoid adds the NOEDIT marker to these names after their ACCENT suffix.
        var accent = new Material(ModelParts.AccentMaterialSlot, PlayerAccentColor);
        var c = h.HeadCentre;
        float r = h.HeadRadius, s = h.Build.HeadSize;
        // The hair is nearly as large as the skull but sits 0.075 further back. Its front reaches
        // z 0.19 while the skull reaches 0.27, so it covers the crown and leaves the face open.
        h.Add(h.Head, "Hair", Sphere, c + V(0, 0.06f, -0.075f), V(s * 1.02f, s * 0.96f, s * 0.98f), Palette.Hair);
        h.Add(h.Head, "Topknot", Sphere, c + V(0, r * 0.92f, -r * 0.45f), V(0.19f, 0.17f, 0.19f), Palette.Hair);
        h.Add(h.Head, "Headband ACCENT", Cylinder, c + V(0, 0.1f, -0.005f), V(s * 1.05f, 0.085f, s * 1.05f), accent);
        h.Add(h.Head, "Headband Tail L ACCENT", Box, c + V(-0.06f, 0.04f, -r - 0.13f), V(0.07f, 0.03f, 0.3f), accent, V(28f, -14f, 0));
        h.Add(h.Head, "Headband Tail R ACCENT", Box, c + V(0.07f, 0.02f, -r - 0.11f), V(0.07f, 0.03f, 0.26f), accent, V(36f, 18f, 0));
        // The belt takes its size from the hips plus a small margin. With the default hips it is
        // 0.49 by 0.35 around a box of 0.46 by 0.3, so its faces stand proud instead of sharing a
        // plane with the hips.
        h.Add(h.Body, "Belt ACCENT", Box, V(0, 0.11f, 0), V(h.Build.HipsSize.X + 0.03f, 0.08f, h.Build.HipsSize.Z + 0.05f), accent);
        h.Add(h.Body, "Belt Knot ACCENT", Box, V(0.08f, 0.06f, h.Build.HipsSize.Z / 2 + 0.03f), V(0.07f, 0.16f, 0.04f), accent, V(0, 0, 12f));
        // The collar crosses at the chest; it shows when the fighter turns to the camera.
        h.Add(h.Torso, "Collar", Box, V(0, h.Build.TorsoHeight * 0.72f, h.Build.TorsoTop.Y / 2 - 0.01f), V(0.05f, 0.32f, 0.03f), Palette.Dark, V(0, 0, 30f));
        return Finish(h, scale);
    }

    /// <summary>The model for an enemy look.</summary>
    public static SceneObject Enemy(EnemyModel model, Scene scene, Transform? parent, float scale = 1f) => model switch
    {
        EnemyModel.Samurai => Samurai(scene, parent, scale),
        EnemyModel.SamuraiLeader => SamuraiLeader(scene, parent, scale),
        EnemyModel.SamuraiGrunt => SamuraiGrunt(scene, parent, scale),
        EnemyModel.Geisha => Geisha(scene, parent, scale),
        EnemyModel.Sensei => Sensei(scene, parent, scale),
        EnemyModel.VillageMan => VillageMan(scene, parent, scale),
        EnemyModel.VillageWoman => VillageWoman(scene, parent, scale),
        _ => Ninja(scene, parent, scale),
    };

    /// <summary>Default colour of an enemy's main material until the game gives it the level's.</summary>
    public static Color DefaultEnemyColor(EnemyModel model) => Color.HSVToRGB(((int)model * 0.13f + 0.98f) % 1f, 0.75f, 0.9f);

    /// <summary>Slim, hooded and masked; a short blade across the back.</summary>
    public static SceneObject Ninja(Scene scene, Transform? parent, float scale = 1f)
    {
        // A null head or hand material falls back to the main one, so hood and gloves recolour
        // with the suit. Eyes is off because this figure places its own pair over the slit below;
        // leaving it on would add the default pair as well.
        var b = new HumanoidBuild
        {
            TorsoBottom = new(0.38f, 0.25f), TorsoTop = new(0.5f, 0.3f), ShoulderHalf = 0.3f, HipsSize = new(0.4f, 0.24f, 0.27f),
            ArmThickness = 0.14f, LegThickness = 0.17f, LegLength = 0.82f, HeadMaterial = null, HandMaterial = null, Eyes = false,
        };
        // The default hue comes from the enum's number: number * 0.13 + 0.98, wrapped at 1. Number
        // 0 gives 0.98 and number 1 gives 0.11, and the numbers 0 to 7 all give different hues.
        // Renumbering EnemyModel therefore changes the default colours.
        var h = Humanoid.Create(scene, parent, "Ninja Model", b, Humanoid.NewMain(DefaultEnemyColor(EnemyModel.Ninja)));
        var c = h.HeadCentre;
        float r = h.HeadRadius;
        h.Add(h.Head, "Eye Slit", Box, c + V(0, 0.035f, r - 0.075f), V(0.34f, 0.11f, 0.12f), Palette.Skin);
        // The eyes reach z 0.275 and the slit behind them only 0.255, so the eyes show in front of
        // it. Keep that order of depth when moving either.
        h.Add(h.Head, "EyeL", Box, c + V(-0.085f, 0.035f, r - 0.01f), V(0.06f, 0.07f, 0.03f), Palette.Eye);
        h.Add(h.Head, "EyeR", Box, c + V(0.085f, 0.035f, r - 0.01f), V(0.06f, 0.07f, 0.03f), Palette.Eye);
        h.Add(h.Head, "Hood Knot", Sphere, c + V(0, 0.08f, -r), V(0.14f, 0.14f, 0.14f), h.Main);
        h.Add(h.Head, "Hood Tail L", Box, c + V(-0.05f, -0.02f, -r - 0.12f), V(0.08f, 0.03f, 0.28f), h.Main, V(40f, -12f, 0));
        h.Add(h.Head, "Hood Tail R", Box, c + V(0.05f, -0.04f, -r - 0.1f), V(0.08f, 0.03f, 0.24f), h.Main, V(50f, 14f, 0));
        h.Add(h.Body, "Sash", Box, V(0, 0.1f, 0), V(b.HipsSize.X + 0.03f, 0.07f, b.HipsSize.Z + 0.04f), Palette.Dark);
        // In TorsoTop, Y is the depth of the chest, not a height. Half of it plus 0.04 puts the
        // blade at z -0.19, just clear of the back.
        h.Add(h.Torso, "Back Blade", Box, V(0, b.TorsoHeight * 0.55f, -b.TorsoTop.Y / 2 - 0.04f), V(0.06f, 0.95f, 0.05f), Palette.Lacquer, V(0, 0, 38f));
        h.Add(h.Torso, "Back Blade Guard", Box, V(0.2f, b.TorsoHeight * 0.55f + 0.26f, -b.TorsoTop.Y / 2 - 0.04f), V(0.16f, 0.04f, 0.08f), Palette.Gold, V(0, 0, 38f));
        return Finish(h, scale);
    }

    /// <summary>
    /// Each read creates a new build, shared in shape by Samurai and SamuraiLeader. Properties not
    /// set here keep the record's defaults, including skin on head and hands and the default eyes.
    /// </summary>
    private static HumanoidBuild SamuraiBuild => new()
    {
        TorsoBottom = new(0.48f, 0.3f), TorsoTop = new(0.62f, 0.36f), ShoulderHalf = 0.37f, HipsSize = new(0.5f, 0.26f, 0.32f),
        ArmThickness = 0.17f, LegThickness = 0.21f,
    };

    /// <summary>
    /// Needs a figure returned by Humanoid.Create, since it hangs parts on the body, torso and arm
    /// joints. Both callers pass h.Main as the plate, so the plates recolour with the figure while
    /// cord and laces keep their palette materials.
    /// </summary>
    private static void Armour(Humanoid h, Material plate)
    {
        // Sizes below are margins over the build, so a broader samurai gets broader armour. Hips
        // 0.5 wide give a skirt 0.68 wide at the hem and 0.52 at the top. The frustum's origin is
        // its base, so placed at -0.3 with height 0.34 it ends at 0.04, inside the hips.
        var b = h.Build;
        // Skirt plates over the thighs and shoulder plates that swing with the arms.
        h.AddMesh(h.Body, "Tassets", Shapes.Frustum(new(b.HipsSize.X + 0.18f, b.HipsSize.Z + 0.16f), new(b.HipsSize.X + 0.02f, b.HipsSize.Z + 0.04f), 0.34f),
            V(0, -0.3f, 0), Vector3.One, plate);
        h.Add(h.Body, "Waist Cord", Box, V(0, 0.08f, 0), V(b.HipsSize.X + 0.05f, 0.06f, b.HipsSize.Z + 0.06f), Palette.Gold);
        // The side sign mirrors both the offset and the tilt, so one set of numbers serves both
        // arms: the left plate sits at x -0.05 turned +18 degrees, the right at 0.05 turned -18.
        // Both slope down and outwards.
        foreach (var (arm, side) in new[] { (h.ArmL, -1f), (h.ArmR, 1f) })
        {
            h.Add(arm, "Shoulder Plate", Box, V(side * 0.05f, -0.08f, 0), V(0.27f, 0.24f, 0.34f), plate, V(0, 0, -side * 18f));
            h.Add(arm, "Shoulder Lace", Box, V(side * 0.07f, -0.02f, 0), V(0.28f, 0.04f, 0.35f), Palette.Lacquer, V(0, 0, -side * 18f));
        }
        h.Add(h.Torso, "Breastplate Lace", Box, V(0, b.TorsoHeight * 0.45f, 0), V(b.TorsoTop.X * 0.92f + 0.02f, 0.05f, b.TorsoTop.Y + 0.02f), Palette.Lacquer);
    }

    /// <summary>
    /// Everything is measured from the head's centre and size, so the helmet fits another HeadSize
    /// unchanged. Only the two crest horns respond to crestScale.
    /// </summary>
    private static void Kabuto(Humanoid h, Material shell, float crestScale)
    {
        var c = h.HeadCentre;
        float r = h.HeadRadius, s = h.Build.HeadSize;
        // The shell's centre is 0.15 above the skull's, so its lower half curves back in at eye
        // height. There it reaches about z 0.22, while the eyes reach 0.27 and stay visible.
        // Lowering the shell would cover them.
        h.Add(h.Head, "Kabuto", Sphere, c + V(0, 0.15f, -0.02f), V(s * 1.12f, s * 0.78f, s * 1.1f), shell);
        h.Add(h.Head, "Kabuto Brim", Cylinder, c + V(0, 0.125f, 0.0f), V(s * 1.16f, 0.045f, s * 1.14f), Palette.Lacquer);
        // Pushed back by 0.15 so that even its wide lower edge ends at about z 0.11, well behind
        // the face.
        h.AddMesh(h.Head, "Neck Guard", Shapes.Frustum(new(s * 1.42f, s * 0.95f), new(s * 1.08f, s * 0.75f), 0.2f), c + V(0, -0.14f, -0.15f), Vector3.One, shell);
        // A scale of 1 gives horns 0.3 long and the leader's 1.8 gives 0.54. Raising the centre by
        // 0.45 of the length, close to half the height of a tilted horn, keeps the lower end near
        // 0.26 above the head's centre, so a longer crest grows upwards only.
        float len = 0.3f * crestScale;
        h.Add(h.Head, "Crest L", Box, c + V(-0.1f * crestScale, 0.26f + len * 0.45f, r * 0.8f), V(0.07f, len, 0.035f), Palette.Gold, V(-12f, 0, 24f));
        h.Add(h.Head, "Crest R", Box, c + V(0.1f * crestScale, 0.26f + len * 0.45f, r * 0.8f), V(0.07f, len, 0.035f), Palette.Gold, V(-12f, 0, -24f));
        // A cylinder's flat ends face up and down; turning it 80 degrees about x makes the disc
        // face forward.
        h.Add(h.Head, "Crest Badge", Cylinder, c + V(0, 0.25f, r * 0.9f), V(0.13f, 0.04f, 0.13f), Palette.Gold, V(80f, 0, 0));
    }

    /// <summary>Helmet with horned crest, shoulder and skirt plates.</summary>
    public static SceneObject Samurai(Scene scene, Transform? parent, float scale = 1f)
    {
        var h = Humanoid.Create(scene, parent, "Samurai Model", SamuraiBuild, Humanoid.NewMain(DefaultEnemyColor(EnemyModel.Samurai)));
        // Helmet and armour can go on in either order, but only after Create, because both read
        // the joints it builds.
        Kabuto(h, h.Main, 1f);
        Armour(h, h.Main);
        return Finish(h, scale);
    }

    /// <summary>A samurai with a tall crest and a banner on a pole behind the back.</summary>
    public static SceneObject SamuraiLeader(Scene scene, Transform? parent, float scale = 1f)
    {
        // The with expression copies the shared build and changes only chest and shoulders. Armour
        // then reads the wider values through h.Build.
        var b = SamuraiBuild with { TorsoTop = new(0.66f, 0.38f), ShoulderHalf = 0.39f };
        var h = Humanoid.Create(scene, parent, "Samurai Leader Model", b, Humanoid.NewMain(DefaultEnemyColor(EnemyModel.SamuraiLeader)));
        Kabuto(h, h.Main, 1.8f);
        Armour(h, h.Main);
        var c = h.HeadCentre;
        h.Add(h.Head, "Crescent", Box, c + V(0, 0.36f, h.HeadRadius * 0.7f), V(0.5f, 0.05f, 0.03f), Palette.Gold);
        // The plane shared by pole, banner, mark and bar: 0.19 of half chest depth plus 0.08, so
        // -0.27. They hang on the torso joint and lean with it.
        float backZ = -b.TorsoTop.Y / 2 - 0.08f;
        h.Add(h.Torso, "Banner Pole", Cylinder, V(0, 0.95f, backZ), V(0.05f, 1.9f, 0.05f), Palette.Lacquer);
        // Spans x 0.03 to 0.49, so one edge meets the pole, and its top at 1.84 hangs just below
        // the bar at 1.86. Move these parts together.
        h.Add(h.Torso, "Banner", Box, V(0.26f, 1.45f, backZ), V(0.46f, 0.78f, 0.025f), Palette.Banner);
        // Turned to face front and back. At 0.04 it is thicker than the 0.025 banner around the
        // same plane, so the disc shows on both sides.
        h.Add(h.Torso, "Banner Mark", Cylinder, V(0.26f, 1.5f, backZ), V(0.26f, 0.04f, 0.26f), Palette.BannerMark, V(90f, 0, 0));
        h.Add(h.Torso, "Banner Bar", Cylinder, V(0.26f, 1.86f, backZ), V(0.035f, 0.52f, 0.035f), Palette.Lacquer, V(0, 0, 90f));
        h.Add(h.Torso, "Cape", Box, V(0, b.TorsoHeight * 0.3f, -b.TorsoTop.Y / 2 - 0.03f), V(b.TorsoTop.X * 0.95f, 0.9f, 0.04f), h.Main, V(-8f, 0, 0));
        return Finish(h, scale);
    }

    /// <summary>Short and broad, with a flat conical foot-soldier's hat.</summary>
    public static SceneObject SamuraiGrunt(Scene scene, Transform? parent, float scale = 1f)
    {
        // Hip height is derived from LegLength, so shorter legs lower the whole body and the soles
        // stay on the ground. The skull's top comes to 1.82 here against 2.02 for the default
        // build, before the hat and scale.
        var b = new HumanoidBuild
        {
            LegLength = 0.62f, LegThickness = 0.27f, HipSpacing = 0.17f, HipsSize = new(0.64f, 0.3f, 0.42f),
            TorsoHeight = 0.6f, TorsoBottom = new(0.68f, 0.46f), TorsoTop = new(0.72f, 0.42f), ShoulderHalf = 0.44f,
            ArmThickness = 0.21f, ArmLength = 0.62f, HeadSize = 0.5f, HandSize = 0.2f, FootSize = new(0.24f, 0.13f, 0.36f),
        };
        var h = Humanoid.Create(scene, parent, "Samurai Grunt Model", b, Humanoid.NewMain(DefaultEnemyColor(EnemyModel.SamuraiGrunt)));
        var c = h.HeadCentre;
        float r = h.HeadRadius;
        h.Add(h.Head, "Jingasa", Cone, c + V(0, r * 0.72f + 0.07f, 0), V(1.0f, 0.22f, 1.0f), h.Main);
        // Sits 0.11 below the cone's position, which is half the cone's 0.22 height. Change one
        // and the other must follow.
        h.Add(h.Head, "Jingasa Rim", Cylinder, c + V(0, r * 0.72f - 0.04f, 0), V(1.03f, 0.03f, 1.03f), Palette.Lacquer);
        h.Add(h.Head, "Chin Strap", Box, c + V(0, -0.12f, 0.02f), V(r * 2.02f, 0.035f, 0.04f), Palette.Lacquer, V(0, 0, 0));
        // Two bands at 40 and 65 percent of the torso, so at 0.24 and 0.39. This torso is deeper
        // at the waist than at the shoulders, so the 0.06 depth margin over TorsoTop is what keeps
        // the lower band outside the chest.
        for (int i = 0; i < 2; i++)
            h.Add(h.Torso, "Chest Lace", Box, V(0, b.TorsoHeight * (0.4f + 0.25f * i), 0), V(b.TorsoTop.X + 0.03f, 0.045f, b.TorsoTop.Y + 0.06f), Palette.Lacquer);
        h.Add(h.Body, "Belt", Box, V(0, 0.1f, 0), V(b.HipsSize.X + 0.05f, 0.09f, b.HipsSize.Z + 0.08f), Palette.Rope);
        foreach (var (arm, side) in new[] { (h.ArmL, -1f), (h.ArmR, 1f) })
            h.Add(arm, "Shoulder Pad", Sphere, V(side * 0.04f, -0.04f, 0), V(0.3f, 0.22f, 0.32f), h.Main);
        return Finish(h, scale);
    }

    /// <summary>Tall hairdo with pins, white face, wide hanging sleeves, an obi with its bow.</summary>
    public static SceneObject Geisha(Scene scene, Transform? parent, float scale = 1f)
    {
        var b = new HumanoidBuild
        {
            TorsoBottom = new(0.4f, 0.26f), TorsoTop = new(0.48f, 0.3f), ShoulderHalf = 0.29f, HipsSize = new(0.42f, 0.24f, 0.28f),
            ArmThickness = 0.14f, LegThickness = 0.15f, HeadSize = 0.5f, HeadMaterial = Palette.SkinPale, HandMaterial = Palette.SkinPale,
            FootMaterial = Palette.Lacquer, LegMaterial = Palette.SkinPale,
        };
        var h = Humanoid.Create(scene, parent, "Geisha Model", b, Humanoid.NewMain(DefaultEnemyColor(EnemyModel.Geisha)));
        var c = h.HeadCentre;
        float r = h.HeadRadius, s = b.HeadSize;
        h.Add(h.Head, "Hair", Sphere, c + V(0, 0.07f, -0.07f), V(s * 1.04f, s * 0.96f, s * 0.98f), Palette.Hair);
        // The hair is stacked from the skull's top, r: this bun spans r - 0.07 to r + 0.31 and the
        // next begins at r + 0.21. The overlaps keep gaps from showing between the spheres.
        h.Add(h.Head, "Hair Bun", Sphere, c + V(0, r + 0.12f, -0.05f), V(0.6f, 0.38f, 0.46f), Palette.Hair);
        h.Add(h.Head, "Hair Top", Sphere, c + V(0, r + 0.34f, -0.03f), V(0.34f, 0.26f, 0.3f), Palette.Hair);
        h.Add(h.Head, "Hair Wing L", Sphere, c + V(-r * 0.9f, 0.08f, -0.06f), V(0.2f, 0.26f, 0.3f), Palette.Hair);
        h.Add(h.Head, "Hair Wing R", Sphere, c + V(r * 0.9f, 0.08f, -0.06f), V(0.2f, 0.26f, 0.3f), Palette.Hair);
        h.Add(h.Head, "Pin L", Cylinder, c + V(-0.24f, r + 0.2f, 0.02f), V(0.035f, 0.5f, 0.035f), Palette.Gold, V(0, 0, 62f));
        h.Add(h.Head, "Pin R", Cylinder, c + V(0.24f, r + 0.26f, -0.02f), V(0.035f, 0.5f, 0.035f), Palette.Gold, V(0, 0, -58f));
        // The bead marks the pin's outer end, worked out by hand. Half the 0.5 length turned 62
        // degrees moves -0.22 in x and 0.12 in y from the pin's centre at (-0.24, r + 0.2), giving
        // (-0.46, r + 0.32). Changing a pin's length, angle or place means recomputing its bead.
        h.Add(h.Head, "Pin Bead L", Sphere, c + V(-0.46f, r + 0.32f, 0.02f), V(0.09f, 0.09f, 0.09f), Palette.Pin);
        h.Add(h.Head, "Pin Bead R", Sphere, c + V(0.45f, r + 0.39f, -0.02f), V(0.09f, 0.09f, 0.09f), Palette.Pin);
        h.Add(h.Head, "Flower", Sphere, c + V(0.2f, r + 0.05f, 0.12f), V(0.13f, 0.13f, 0.1f), Palette.Pin);
        h.Add(h.Head, "Lips", Box, c + V(0, -0.1f, r - 0.03f), V(0.07f, 0.035f, 0.03f), Palette.Pin);
        // The kimono falls to the ankles; the legs stay for the walk but hide in it.
        h.AddMesh(h.Body, "Kimono Skirt", Shapes.Frustum(new(0.64f, 0.5f), new(0.44f, 0.3f), h.HipHeight - 0.05f), V(0, -h.HipHeight + 0.12f, 0), Vector3.One, h.Main);
        // The skirt's top edge is 0.07 above the Body pivot and the obi starts at 0.08. Its size
        // is fixed rather than taken from the build, so a wider torso or hips needs a wider obi.
        h.Add(h.Body, "Obi", Box, V(0, 0.2f, 0), V(0.5f, 0.24f, 0.36f), Palette.Sash);
        h.Add(h.Body, "Obi Bow", Box, V(0, 0.22f, -0.22f), V(0.42f, 0.26f, 0.14f), Palette.Sash);
        // The sleeves are symmetrical, so no side sign is needed. Each hem stops 0.08 above the
        // hand joint, which leaves the fist showing.
        foreach (var arm in new[] { h.ArmL, h.ArmR })
            h.AddMesh(arm, "Sleeve", Shapes.Frustum(new(0.24f, 0.52f), new(0.18f, 0.22f), 0.52f), V(0, -b.ArmLength + 0.08f, -0.06f), Vector3.One, h.Main);
        return Finish(h, scale);
    }

    /// <summary>Bald, long white beard and brows, a robe to the feet, a staff in the left hand.</summary>
    public static SceneObject Sensei(Scene scene, Transform? parent, float scale = 1f)
    {
        // Eyes is off because narrow closed ones are added below through the Eyes method; with it
        // on, the open default pair would show too.
        var b = new HumanoidBuild
        {
            LegLength = 0.72f, TorsoBottom = new(0.46f, 0.3f), TorsoTop = new(0.54f, 0.34f), ShoulderHalf = 0.33f,
            HeadMaterial = Palette.SkinAged, HandMaterial = Palette.SkinAged, FootMaterial = Palette.Straw, Eyes = false,
        };
        var h = Humanoid.Create(scene, parent, "Sensei Model", b, Humanoid.NewMain(DefaultEnemyColor(EnemyModel.Sensei)));
        var c = h.HeadCentre;
        float r = h.HeadRadius;
        // Closed eyes under heavy brows; the beard points down and a little forward.
        h.Eyes(Palette.Eye, 0.1f, 0.02f, V(0.1f, 0.03f, 0.05f));
        // The opposite tilts raise the inner ends of the brows and let the outer ends droop.
        h.Add(h.Head, "Brow L", Box, c + V(-0.11f, 0.09f, r - 0.05f), V(0.15f, 0.05f, 0.07f), Palette.Beard, V(0, 0, 14f));
        h.Add(h.Head, "Brow R", Box, c + V(0.11f, 0.09f, r - 0.05f), V(0.15f, 0.05f, 0.07f), Palette.Beard, V(0, 0, -14f));
        // A turn of 180 degrees would point the cone straight down; stopping 12 degrees short
        // swings the tip forward, away from the chest.
        h.Add(h.Head, "Beard", Cone, c + V(0, -0.33f, r * 0.62f), V(0.34f, 0.55f, 0.24f), Palette.Beard, V(168f, 0, 0));
        h.Add(h.Head, "Moustache", Box, c + V(0, -0.06f, r - 0.03f), V(0.28f, 0.05f, 0.06f), Palette.Beard);
        h.Add(h.Head, "Ear L", Sphere, c + V(-r, 0, 0), V(0.08f, 0.13f, 0.08f), Palette.SkinAged);
        h.Add(h.Head, "Ear R", Sphere, c + V(r, 0, 0), V(0.08f, 0.13f, 0.08f), Palette.SkinAged);
        // Both place and height derive from HipHeight, so a change of leg length keeps the hem 0.1
        // above the ground and the top 0.08 above the pivot. The hem is lower than the 0.12 high
        // feet, so only their lower part shows.
        h.AddMesh(h.Body, "Robe", Shapes.Frustum(new(0.62f, 0.48f), new(0.5f, 0.34f), h.HipHeight - 0.02f), V(0, -h.HipHeight + 0.1f, 0), Vector3.One, h.Main);
        h.Add(h.Body, "Rope Belt", Box, V(0, 0.14f, 0), V(0.54f, 0.06f, 0.38f), Palette.Rope);
        h.Add(h.Torso, "Stole", Box, V(0, b.TorsoHeight * 0.6f, 0), V(b.TorsoTop.X + 0.03f, 0.07f, b.TorsoTop.Y + 0.03f), Palette.Sash, V(0, 0, -24f));
        // Hangs on the hand joint, so it moves with the left arm. With the arm straight down the
        // hand is 0.72 above the ground (0.76 + 0.62 - 0.66) and the staff reaches 0.65 below it,
        // ending 0.07 clear of the ground. Changing leg, torso or arm length shifts that gap.
        h.Add(h.HandL, "Staff", Cylinder, V(0, 0.35f, 0.02f), V(0.065f, 2.0f, 0.065f), Palette.Wood);
        h.Add(h.HandL, "Staff Ring", Cylinder, V(0, 1.24f, 0.02f), V(0.2f, 0.04f, 0.2f), Palette.Gold, V(90f, 0, 0));
        // Centred at 1.36, where the staff ends at 1.35, so the knob caps the tip.
        h.Add(h.HandL, "Staff Knob", Sphere, V(0, 1.36f, 0.02f), V(0.12f, 0.12f, 0.12f), Palette.WoodDark);
        return Finish(h, scale);
    }

    /// <summary>Wide conical straw hat, a short belted tunic, bare shins and forearms.</summary>
    public static SceneObject VillageMan(Scene scene, Transform? parent, float scale = 1f)
    {
        // Only forearms and legs are set to skin. The upper arms keep the main material and read
        // as short sleeves that recolour with the tunic.
        var b = new HumanoidBuild
        {
            TorsoBottom = new(0.44f, 0.28f), TorsoTop = new(0.54f, 0.32f), ShoulderHalf = 0.33f,
            ForearmMaterial = Palette.Skin, LegMaterial = Palette.Skin, FootMaterial = Palette.Straw, LegThickness = 0.18f,
        };
        var h = Humanoid.Create(scene, parent, "Village Man Model", b, Humanoid.NewMain(DefaultEnemyColor(EnemyModel.VillageMan)));
        var c = h.HeadCentre;
        float r = h.HeadRadius;
        h.Add(h.Head, "Straw Hat", Cone, c + V(0, r * 0.62f + 0.12f, 0), V(1.1f, 0.34f, 1.1f), Palette.Straw);
        h.Add(h.Head, "Hat Band", Cylinder, c + V(0, r * 0.62f + 0.03f, 0), V(0.62f, 0.05f, 0.62f), Palette.WoodDark);
        // A fixed height, unlike the long robes: it runs from 0.04 above the pivot to 0.3 below,
        // so its hem is 0.52 above the ground and the lower legs stay bare.
        h.AddMesh(h.Body, "Tunic Skirt", Shapes.Frustum(new(0.58f, 0.42f), new(0.46f, 0.3f), 0.34f), V(0, -0.3f, 0), Vector3.One, h.Main);
        h.Add(h.Body, "Rope Belt", Box, V(0, 0.08f, 0), V(0.5f, 0.06f, 0.34f), Palette.Rope);
        h.Add(h.Body, "Pouch", Box, V(0.2f, 0.0f, 0.15f), V(0.12f, 0.14f, 0.08f), Palette.Wood);
        return Finish(h, scale);
    }

    /// <summary>Headscarf knotted at the back, long skirt with an apron.</summary>
    public static SceneObject VillageWoman(Scene scene, Transform? parent, float scale = 1f)
    {
        var b = new HumanoidBuild
        {
            TorsoBottom = new(0.4f, 0.27f), TorsoTop = new(0.5f, 0.3f), ShoulderHalf = 0.3f, HipsSize = new(0.44f, 0.24f, 0.28f),
            ArmThickness = 0.14f, LegThickness = 0.16f, HeadSize = 0.52f, FootMaterial = Palette.Straw, LegMaterial = Palette.Skin,
        };
        var h = Humanoid.Create(scene, parent, "Village Woman Model", b, Humanoid.NewMain(DefaultEnemyColor(EnemyModel.VillageWoman)));
        var c = h.HeadCentre;
        float r = h.HeadRadius, s = b.HeadSize;
        // Larger than the skull but set back by 0.06, so its front stops at z 0.21 against the
        // face's 0.26.
        h.Add(h.Head, "Headscarf", Sphere, c + V(0, 0.07f, -0.06f), V(s * 1.1f, s * 1.0f, s * 1.04f), Palette.Cloth);
        h.Add(h.Head, "Headscarf Knot", Sphere, c + V(0, -0.04f, -r - 0.02f), V(0.16f, 0.14f, 0.14f), Palette.Cloth);
        h.Add(h.Head, "Headscarf Tail L", Box, c + V(-0.06f, -0.14f, -r - 0.06f), V(0.1f, 0.24f, 0.03f), Palette.Cloth, V(-20f, 0, 16f));
        h.Add(h.Head, "Headscarf Tail R", Box, c + V(0.06f, -0.15f, -r - 0.06f), V(0.1f, 0.22f, 0.03f), Palette.Cloth, V(-20f, 0, -16f));
        // At this height the fringe reaches z 0.23, past both skull and scarf at about 0.2, so it
        // shows under the scarf's edge.
        h.Add(h.Head, "Hair Fringe", Box, c + V(0, 0.16f, r * 0.78f), V(0.32f, 0.06f, 0.06f), Palette.Hair);
        // Follows HipHeight, so the hem stays 0.15 above the ground and the top 0.07 above the
        // pivot for any leg length.
        h.AddMesh(h.Body, "Long Skirt", Shapes.Frustum(new(0.66f, 0.52f), new(0.46f, 0.32f), h.HipHeight - 0.08f), V(0, -h.HipHeight + 0.15f, 0), Vector3.One, h.Main);
        h.Add(h.Body, "Apron", Box, V(0, -0.3f, 0.23f), V(0.36f, 0.6f, 0.03f), Palette.Cloth, V(6f, 0, 0));
        // Slightly wider and deeper than the skirt's top edge and level with it, so it covers the
        // seam at the waist.
        h.Add(h.Body, "Apron Tie", Box, V(0, 0.06f, 0), V(0.48f, 0.06f, 0.34f), Palette.Cloth);
        return Finish(h, scale);
    }
}
