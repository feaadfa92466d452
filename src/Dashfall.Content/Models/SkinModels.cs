/*
 * Builds the player's looks as templates, each a humanoid figure dressed with simple meshes. When
 * a template runs, its model method sets the proportions in a HumanoidBuild, gets the jointed body
 * from Figure, hangs parts on the head, torso, body or arm joints so that they follow the
 * animation, and returns the root through Finish. Look then puts the Animator on that root.
 * Fighter differs only in taking its whole figure from CharacterModels. Accent materials are
 * static and shared between figures, while the main material is requested for each figure in
 * Figure.
 */
using System.Numerics;
using Dashfall.Engine;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using static Dashfall.Engine.Rendering.PrimitiveMesh;

namespace Dashfall.Content.Models;

/// <summary>
/// The player's looks. Each keeps the humanoid joints (so every animation set fits) and tells itself
/// apart by headgear, shoulders, what hangs behind it and its proportions. The main material (chest, arms),
/// the one the player greys as it loses hit points, stays white on every look; the garment's colour comes
/// with its texture (assets/textures). Each model carries its own animator and pose driver.
/// </summary>
public static class SkinModels
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    /// <summary>
    /// Makes a new Material on each call, so it belongs in the static initialisers below; called
    /// from a model method it would add another material for each part built.
    /// </summary>
    private static Material M(string name, string hex) => new(name, Color.FromHex(hex));

    /// <summary>
    /// These materials are created once and the same instances go to every figure, so treat them as
    /// fixed after start-up. Some serve more than one look: Scarf also colours the monk's brow
    /// mark, OniHair the tengu's hair and brows, and OniEye the dragon's eyes, so changing one of
    /// those colours changes both looks.
    /// </summary>
    private static readonly Material Hakama = M("Hakama", "#8A8F9C"), Scarf = M("Scarf", "#C8423A"), KasaStraw = M("Kasa", "#D9B769");
    private static readonly Material Maroon = M("Maroon", "#7C2233"), Bead = M("Bead", "#3A2A22");
    private static readonly Material OniSkin = M("Oni Skin", "#D8443A"), Ivory = M("Ivory", "#F1E7CF"), TigerYellow = M("Tiger", "#F2B530"), OniHair = M("Oni Hair", "#F4F1EA");
    private static readonly Material FoxMask = M("Fox Mask", "#FBF6EE"), FoxRed = M("Fox Red", "#E0402E"), FoxFur = M("Fox Fur", "#EE8A2E");
    private static readonly Material RedLacquer = M("Red Lacquer", "#9E1F26"), Cape = M("Cape", "#4B2C7A");
    private static readonly Material Shadow = M("Shadow", "#23222B"), Violet = M("Violet", "#7A3FD0");
    private static readonly Material TenguRed = M("Tengu Red", "#D8323A"), Feather = M("Feather", "#2B2A33"), Pompom = M("Pompom", "#2F9A5C");
    private static readonly Material DragonScale = M("Dragon Scale", "#2E9A63"), DragonDark = M("Dragon Dark", "#1F6B46");
    /// <summary>
    /// Unlit, so the shadow figure's eyes keep their colour whatever light falls on them; the
    /// emission is set on top of the base colour.
    /// </summary>
    private static readonly Material Glow = new("Glow", Color.FromHex("#66F0FF"), MaterialShader.Unlit) { Emission = new Color(0.4f, 0.9f, 1f, 1f) };
    private static readonly Material OniEye = new("Oni Eye", Color.FromHex("#FFE45C"), MaterialShader.Unlit);

    /// <summary>A template of a look: the figure with the player's animator on its root.</summary>
    public static Template Look(string name, Func<Scene, Transform?, SceneObject> build) => new(name, (scene, parent) =>
    {
        // The figure has to exist first, because the animator goes on the root that the build
        // returns. CreateDriver is called inside this callback, once per figure built, rather than
        // once for the template.
        var root = build(scene, parent);
        root.AddComponent<Animator>(a => a.PoseDriver = Dashfall.Content.Player.WeaponPoses.CreateDriver());
        return root;
    });

    /// <summary>
    /// Creating these fields only stores delegates: no scene object is made until a template is run
    /// with a scene and a parent. By then the materials above are ready, since static fields
    /// initialise from top to bottom.
    /// </summary>
    public static readonly Template Fighter = Look("Fighter", (s, p) => CharacterModels.Player(s, p));
    public static readonly Template Ronin = Look("Ronin", RoninModel);
    public static readonly Template Monk = Look("Monk", MonkModel);
    public static readonly Template Oni = Look("Oni", OniModel);
    public static readonly Template Kitsune = Look("Kitsune", KitsuneModel);
    public static readonly Template Shogun = Look("Shogun", ShogunModel);
    public static readonly Template ShadowLook = Look("Shadow", ShadowModel);
    public static readonly Template Tengu = Look("Tengu", TenguModel);
    public static readonly Template Dragon = Look("Dragon", DragonModel);

    // The main material stays white (the player greys it by hit points); its texture carries the garment's colour.
    private static Humanoid Figure(Scene scene, Transform? parent, string name, HumanoidBuild build, string? texture)
    {
        // Requested on each call because it is altered per figure: the texture is set here, before
        // Create hands the material to the body parts, and the tint changes during play. A null
        // texture leaves the plain colour, which is how the tengu gets its white robe.
        var main = Humanoid.NewMain(CharacterModels.PlayerMainColor);
        main.Texture = texture;
        return Humanoid.Create(scene, parent, name, build, main);
    }

    /// <summary>A wandering swordsman: the wide straw hat, an indigo coat over white hakama, a red scarf streaming behind.</summary>
    private static SceneObject RoninModel(Scene scene, Transform? parent)
    {
        // Values not set here keep HumanoidBuild's defaults. The parts below read sizes back from
        // b and h instead of repeating numbers, so they move with the body when a proportion
        // changes; the literal offsets do not.
        var b = new HumanoidBuild { LegLength = 0.8f, HipsMaterial = Hakama, LegMaterial = Hakama };
        var h = Figure(scene, parent, "Ronin Model", b, "skin-ronin");
        // HeadCentre is used as an offset in the head joint's own space, so parts on h.Head start
        // from c, and adding r along y or z reaches the top or the front of the head.
        var c = h.HeadCentre;
        float r = h.HeadRadius, s = b.HeadSize;
        // The arguments run joint, name, mesh, position, size, material and, where a part is
        // tilted, a rotation in degrees. Here +z is the front, so this negative z pushes the hair
        // back and leaves the face clear.
        h.Add(h.Head, "Hair", Sphere, c + V(0, 0.05f, -0.07f), V(s * 1.02f, s * 0.95f, s * 0.98f), Palette.Hair);
        h.Add(h.Head, "Kasa", Cone, c + V(0, r + 0.1f, 0), V(1.08f, 0.28f, 1.08f), KasaStraw);
        h.Add(h.Head, "Kasa Rim", Cylinder, c + V(0, r - 0.04f, 0), V(1.1f, 0.025f, 1.1f), Palette.Rope);
        h.Add(h.Torso, "Scarf", Cylinder, V(0, b.TorsoHeight + 0.01f, 0), V(0.44f, 0.1f, 0.38f), Scarf);
        // TorsoTop is a (width, depth) pair, so its Y is a distance along z. Half of it reaches
        // the torso's back, and the further 0.12 sets the tail's centre behind that.
        h.Add(h.Torso, "Scarf Tail", Box, V(0.1f, b.TorsoHeight - 0.12f, -b.TorsoTop.Y / 2 - 0.12f), V(0.12f, 0.03f, 0.5f), Scarf, V(35f, 12f, 0));
        h.Add(h.Body, "Obi", Box, V(0, 0.1f, 0), V(b.HipsSize.X + 0.03f, 0.08f, b.HipsSize.Z + 0.05f), Palette.Dark);
        // Uses the figure's main material, so the hem carries the same texture as the chest and
        // greys along with it. An accent material here would stay bright while the coat faded.
        h.Add(h.Torso, "Coat Hem", Box, V(0, 0.02f, 0), V(b.TorsoBottom.X + 0.1f, 0.16f, b.TorsoBottom.Y + 0.08f), h.Main);
        return Finish(h);
    }

    /// <summary>A stocky warrior monk: shaved head, a saffron robe with a maroon sash over one shoulder, big prayer beads.</summary>
    private static SceneObject MonkModel(Scene scene, Transform? parent)
    {
        var b = new HumanoidBuild
        {
            TorsoBottom = new(0.56f, 0.34f), TorsoTop = new(0.68f, 0.38f), ShoulderHalf = 0.41f, HipsSize = new(0.56f, 0.28f, 0.34f),
            ArmThickness = 0.19f, LegLength = 0.7f, LegThickness = 0.23f, HeadSize = 0.5f,
            ForearmMaterial = Palette.Skin, LegMaterial = Palette.Cloth,
        };
        var h = Figure(scene, parent, "Monk Model", b, "skin-monk");
        var c = h.HeadCentre;
        float r = h.HeadRadius;
        // Tilted by 32 degrees and made 1.15 times the torso's height so that it still spans the
        // torso once slanted. It is 0.05 deeper than the torso's top, so the one box shows on both
        // front and back.
        h.Add(h.Torso, "Kesa Sash", Box, V(0.04f, b.TorsoHeight * 0.55f, 0), V(0.16f, b.TorsoHeight * 1.15f, b.TorsoTop.Y + 0.05f), Maroon, V(0, 0, -32f));
        for (int i = 0; i < 12; i++)
        {
            // Spaces twelve beads evenly round an ellipse, 0.26 to the sides and 0.2 front to
            // back. Dividing by the bead count keeps the last bead from landing on the first.
            float a = MathF.PI * 2f * i / 12f;
            // Max makes only the front half sag. At i = 0 the cosine is 1, so the bead sits in
            // front at 0.12 below the torso's top; at i = 3 it is at the side and at i = 6 behind,
            // both only 0.02 below.
            h.Add(h.Torso, "Bead", Sphere, V(MathF.Sin(a) * 0.26f, b.TorsoHeight - 0.02f - 0.1f * MathF.Max(0f, MathF.Cos(a)), MathF.Cos(a) * 0.2f), new Vector3(0.09f), Bead);
        }
        h.Add(h.Torso, "Bead Tassel", Cone, V(0, b.TorsoHeight - 0.28f, b.TorsoTop.Y / 2 + 0.04f), V(0.09f, 0.14f, 0.06f), Maroon, V(180f, 0, 0));
        h.Add(h.Head, "Brow Mark", Sphere, c + V(0, 0.14f, r - 0.04f), V(0.05f, 0.05f, 0.03f), Scarf);
        // A frustum's base is at y = 0, not its middle, so moving it by -0.42 makes this 0.45 high
        // skirt run from -0.42 to 0.03 and overlap the hips slightly. The scale stays at one
        // because the mesh already has its real size.
        h.AddMesh(h.Body, "Robe Skirt", Shapes.Frustum(new(0.72f, 0.5f), new(0.58f, 0.36f), 0.45f), V(0, -0.42f, 0), Vector3.One, h.Main);
        return Finish(h);
    }

    /// <summary>A hulking red ogre: horns and a white mane, tusks, a tiger-striped loincloth, bare arms.</summary>
    private static SceneObject OniModel(Scene scene, Transform? parent)
    {
        var b = new HumanoidBuild
        {
            LegLength = 0.7f, LegThickness = 0.27f, HipSpacing = 0.17f, HipsSize = new(0.62f, 0.3f, 0.4f),
            TorsoHeight = 0.66f, TorsoBottom = new(0.6f, 0.4f), TorsoTop = new(0.84f, 0.46f), ShoulderHalf = 0.5f,
            ArmThickness = 0.24f, ArmLength = 0.7f, HeadSize = 0.56f, HandSize = 0.24f, FootSize = new(0.24f, 0.13f, 0.36f),
            HeadMaterial = OniSkin, HandMaterial = OniSkin, HipsMaterial = TigerYellow, FootMaterial = OniSkin, Eyes = false,
        };
        var h = Figure(scene, parent, "Oni Model", b, "skin-oni");
        var c = h.HeadCentre;
        float r = h.HeadRadius;
        // The build turns the standard eyes off, and this call adds a pair in the oni's own
        // material. Leaving Eyes on would put two sets on one face.
        h.Eyes(OniEye, 0.11f, 0.05f, V(0.1f, 0.07f, 0.05f));
        h.Add(h.Head, "Horn L", Cone, c + V(-0.17f, r + 0.06f, 0.04f), V(0.12f, 0.32f, 0.12f), Ivory, V(0, 0, 22f));
        h.Add(h.Head, "Horn R", Cone, c + V(0.17f, r + 0.06f, 0.04f), V(0.12f, 0.32f, 0.12f), Ivory, V(0, 0, -22f));
        // Wider than the head but centred 0.12 behind it, so the hair surrounds the skull without
        // covering the face.
        h.Add(h.Head, "Mane", Sphere, c + V(0, 0.08f, -0.12f), V(r * 2.3f, r * 2.1f, r * 1.8f), OniHair);
        h.Add(h.Head, "Mane Back", Sphere, c + V(0, -0.12f, -0.26f), V(0.5f, 0.5f, 0.3f), OniHair);
        h.Add(h.Head, "Tusk L", Cone, c + V(-0.08f, -0.14f, r - 0.05f), V(0.05f, 0.11f, 0.05f), Ivory);
        h.Add(h.Head, "Tusk R", Cone, c + V(0.08f, -0.14f, r - 0.05f), V(0.05f, 0.11f, 0.05f), Ivory);
        h.Add(h.Head, "Brow", Box, c + V(0, 0.11f, r - 0.06f), V(0.36f, 0.06f, 0.08f), Palette.Dark);
        // Three slanted stripes at x = -0.16, 0 and 0.16. Their centres lie 0.005 in front of the
        // hips' front face, at z = 0.205 for a depth of 0.4, so the two surfaces do not coincide
        // and flicker.
        for (int i = -1; i <= 1; i++)
            h.Add(h.Body, "Stripe", Box, V(0.16f * i, 0.02f, b.HipsSize.Z / 2 + 0.005f), V(0.05f, b.HipsSize.Y * 0.9f, 0.02f), Palette.Dark, V(0, 0, 20f));
        h.Add(h.Body, "Rope Belt", Cylinder, V(0, 0.14f, 0), V(b.HipsSize.X + 0.06f, 0.07f, b.HipsSize.Z + 0.08f), Palette.Rope);
        // Hung on the arm joints so that the rings swing with the arms. They sit 0.364 below the
        // joint (0.7 * 0.52) and at 0.28 are wider than the 0.24 arm; side mirrors the small tilt.
        foreach (var (arm, side) in new[] { (h.ArmL, -1f), (h.ArmR, 1f) })
            h.Add(arm, "Arm Ring", Cylinder, V(0, -b.ArmLength * 0.52f, 0.01f), V(0.28f, 0.06f, 0.28f), Palette.Gold, V(0, 0, side * 3f));
        return Finish(h);
    }

    /// <summary>A slim fox spirit: a white fox mask with red marks and tall ears, a crimson top, a great brush of a tail.</summary>
    private static SceneObject KitsuneModel(Scene scene, Transform? parent)
    {
        var b = new HumanoidBuild
        {
            TorsoBottom = new(0.38f, 0.25f), TorsoTop = new(0.5f, 0.3f), ShoulderHalf = 0.3f, HipsSize = new(0.4f, 0.24f, 0.27f),
            ArmThickness = 0.14f, LegThickness = 0.17f, LegLength = 0.84f, HipsMaterial = FoxMask, LegMaterial = FoxMask,
            HeadMaterial = FoxMask, Eyes = false,
        };
        var h = Figure(scene, parent, "Kitsune Model", b, "skin-kitsune");
        var c = h.HeadCentre;
        float r = h.HeadRadius;
        h.Add(h.Head, "Hair", Sphere, c + V(0, 0.02f, -0.1f), V(r * 2.06f, r * 1.9f, r * 1.8f), Palette.Hair);
        h.Add(h.Head, "Snout", Box, c + V(0, -0.06f, r - 0.02f), V(0.16f, 0.13f, 0.2f), FoxMask, V(8f, 0, 0));
        h.Add(h.Head, "Nose", Sphere, c + V(0, -0.04f, r + 0.08f), new Vector3(0.06f), Palette.Dark);
        // Side is -1 for left and 1 for right; multiplying both the x offsets and the tilts by it
        // keeps the halves mirrored. The inner ear is 0.04 further forward than the ear, so its
        // red shows from the front only.
        foreach (float side in new[] { -1f, 1f })
        {
            h.Add(h.Head, "Ear", Cone, c + V(side * 0.15f, r + 0.08f, -0.02f), V(0.15f, 0.3f, 0.08f), FoxMask, V(0, 0, -side * 14f));
            h.Add(h.Head, "Ear Inner", Cone, c + V(side * 0.15f, r + 0.07f, 0.02f), V(0.08f, 0.2f, 0.03f), FoxRed, V(0, 0, -side * 14f));
            h.Add(h.Head, "Eye Mark", Box, c + V(side * 0.1f, 0.05f, r - 0.02f), V(0.12f, 0.035f, 0.03f), FoxRed, V(0, 0, side * 20f));
        }
        h.Add(h.Torso, "Sash", Box, V(0, 0.04f, 0), V(b.TorsoBottom.X + 0.04f, 0.1f, b.TorsoBottom.Y + 0.04f), Palette.Gold);
        // The tail arcs up behind the hips and ends in a white tip.
        var tail = Kit.Joint(scene, h.Body, "Tail", V(0, 0.02f, -b.HipsSize.Z / 2), V(-35f, 0, 0));
        // All three pieces hang from the tail joint, at the back of the hips, so turning that
        // joint moves the tail as one. The positions are in the joint's tilted space: each centre
        // lies further back and no lower than the last, and the lengths overlap so that no gap
        // opens.
        h.Add(tail, "Tail Base", Sphere, V(0, 0, -0.22f), V(0.24f, 0.24f, 0.5f), FoxFur);
        h.Add(tail, "Tail Brush", Sphere, V(0, 0.12f, -0.52f), V(0.34f, 0.34f, 0.5f), FoxFur, V(-30f, 0, 0));
        h.Add(tail, "Tail Tip", Sphere, V(0, 0.3f, -0.74f), V(0.22f, 0.26f, 0.26f), FoxMask, V(-40f, 0, 0));
        return Finish(h);
    }

    /// <summary>A warlord in red lacquered armour: a golden crescent on the helmet, great shoulder plates, a purple cape.</summary>
    private static SceneObject ShogunModel(Scene scene, Transform? parent)
    {
        var b = new HumanoidBuild
        {
            TorsoBottom = new(0.5f, 0.32f), TorsoTop = new(0.66f, 0.38f), ShoulderHalf = 0.4f, HipsSize = new(0.52f, 0.28f, 0.34f),
            ArmThickness = 0.18f, LegThickness = 0.22f, LegMaterial = Palette.Dark,
        };
        var h = Figure(scene, parent, "Shogun Model", b, "skin-shogun");
        var c = h.HeadCentre;
        float r = h.HeadRadius, s = b.HeadSize;
        h.Add(h.Head, "Kabuto", Sphere, c + V(0, 0.15f, -0.02f), V(s * 1.14f, s * 0.8f, s * 1.12f), Palette.Lacquer);
        // The guard's base is 0.15 below the head's centre and its top 0.07 above it, so the wider
        // end flares out at the neck while the narrow end tucks under the helmet.
        h.AddMesh(h.Head, "Neck Guard", Shapes.Frustum(new(s * 1.5f, s * 1.0f), new(s * 1.1f, s * 0.78f), 0.22f), c + V(0, -0.15f, -0.15f), Vector3.One, RedLacquer);
        h.Add(h.Head, "Crescent L", Box, c + V(-0.2f, r + 0.2f, r * 0.75f), V(0.06f, 0.42f, 0.03f), Palette.Gold, V(0, 0, 40f));
        h.Add(h.Head, "Crescent R", Box, c + V(0.2f, r + 0.2f, r * 0.75f), V(0.06f, 0.42f, 0.03f), Palette.Gold, V(0, 0, -40f));
        // Tipped 80 degrees about x so that the cylinder's flat face looks forward, between the
        // two halves of the crescent, instead of up.
        h.Add(h.Head, "Crest Disc", Cylinder, c + V(0, 0.28f, r * 0.92f), V(0.14f, 0.04f, 0.14f), Palette.Gold, V(80f, 0, 0));
        h.Add(h.Head, "Mask", Box, c + V(0, -0.1f, r - 0.06f), V(0.3f, 0.14f, 0.1f), Palette.Lacquer);
        foreach (var (arm, side) in new[] { (h.ArmL, -1f), (h.ArmR, 1f) })
        {
            h.Add(arm, "Sode", Box, V(side * 0.08f, -0.12f, 0), V(0.34f, 0.36f, 0.4f), RedLacquer, V(0, 0, -side * 20f));
            // Shares the plate's tilt and is 0.01 larger in width and depth, so the gold band
            // stands just proud of the lacquer instead of lying in the same surface.
            h.Add(arm, "Sode Lace", Box, V(side * 0.1f, -0.02f, 0), V(0.35f, 0.04f, 0.41f), Palette.Gold, V(0, 0, -side * 20f));
        }
        // Flares from 0.54 by 0.38 at the top to 0.74 by 0.54 at the base. With the base at -0.32
        // and a height of 0.36, the top ends at 0.04, inside the hips.
        h.AddMesh(h.Body, "Tassets", Shapes.Frustum(new(b.HipsSize.X + 0.22f, b.HipsSize.Z + 0.2f), new(b.HipsSize.X + 0.02f, b.HipsSize.Z + 0.04f), 0.36f),
            V(0, -0.32f, 0), Vector3.One, RedLacquer);
        // One stiff panel on the torso joint: it leans with the upper body and does not react to
        // the legs. Its width follows the torso, 0.66 * 1.1 = 0.726, but its length is fixed.
        h.Add(h.Torso, "Cape", Box, V(0, b.TorsoHeight * 0.2f, -b.TorsoTop.Y / 2 - 0.05f), V(b.TorsoTop.X * 1.1f, 1.05f, 0.04f), Cape, V(-10f, 0, 0));
        h.Add(h.Torso, "Breast Lace", Box, V(0, b.TorsoHeight * 0.5f, 0), V(b.TorsoTop.X * 0.92f, 0.05f, b.TorsoTop.Y + 0.02f), Palette.Gold);
        return Finish(h);
    }

    /// <summary>A slim figure all in black, only white wraps on forearms and shins, glowing eyes and two long violet scarf tails.</summary>
    private static SceneObject ShadowModel(Scene scene, Transform? parent)
    {
        var b = new HumanoidBuild
        {
            TorsoBottom = new(0.36f, 0.24f), TorsoTop = new(0.48f, 0.28f), ShoulderHalf = 0.29f, HipsSize = new(0.38f, 0.23f, 0.26f),
            ArmThickness = 0.13f, LegThickness = 0.16f, LegLength = 0.86f, ArmLength = 0.7f, HeadMaterial = Shadow, HandMaterial = Shadow,
            ForearmMaterial = Palette.Cloth, FootMaterial = Shadow, Eyes = false,
        };
        var h = Figure(scene, parent, "Shadow Model", b, "skin-shadow");
        var c = h.HeadCentre;
        float r = h.HeadRadius;
        // The standard eyes are off in the build, so these two glowing slits are the figure's
        // eyes; their opposite tilts mirror each other.
        h.Add(h.Head, "Eye Glow L", Box, c + V(-0.085f, 0.035f, r - 0.02f), V(0.1f, 0.04f, 0.04f), Glow, V(0, 0, -10f));
        h.Add(h.Head, "Eye Glow R", Box, c + V(0.085f, 0.035f, r - 0.02f), V(0.1f, 0.04f, 0.04f), Glow, V(0, 0, 10f));
        h.Add(h.Head, "Hood Point", Cone, c + V(0, r * 0.7f, -r * 0.35f), V(0.3f, 0.3f, 0.3f), Shadow, V(-40f, 0, 0));
        h.Add(h.Head, "Scarf", Cylinder, c + V(0, -r * 0.75f, 0), V(r * 1.9f, 0.12f, r * 1.9f), Violet);
        // The scarf and its tails hang on the head here, not on the torso as the ronin's do, so
        // they turn with the head. Before tilting, both tails begin at the same depth: -r - 0.3 +
        // 0.35 and -r - 0.24 + 0.29 both give -r + 0.05.
        h.Add(h.Head, "Scarf Tail L", Box, c + V(-0.08f, -r * 0.8f, -r - 0.3f), V(0.1f, 0.025f, 0.7f), Violet, V(18f, -10f, 0));
        h.Add(h.Head, "Scarf Tail R", Box, c + V(0.08f, -r * 0.85f, -r - 0.24f), V(0.1f, 0.025f, 0.58f), Violet, V(26f, 12f, 0));
        h.Add(h.Body, "Sash", Box, V(0, 0.1f, 0), V(b.HipsSize.X + 0.03f, 0.06f, b.HipsSize.Z + 0.04f), Violet);
        return Finish(h);
    }

    /// <summary>A tall mountain goblin: a red long-nosed face, a small black cap, black wings, a white robe with green pompoms.</summary>
    private static SceneObject TenguModel(Scene scene, Transform? parent)
    {
        var b = new HumanoidBuild
        {
            LegLength = 0.86f, TorsoHeight = 0.66f, ShoulderHalf = 0.34f, HeadMaterial = TenguRed, HandMaterial = TenguRed,
            LegMaterial = Palette.Dark, FootMaterial = Palette.Wood,
        };
        var h = Figure(scene, parent, "Tengu Model", b, null);
        var c = h.HeadCentre;
        float r = h.HeadRadius;
        h.Add(h.Head, "Nose", Cylinder, c + V(0, 0f, r + 0.12f), V(0.07f, 0.34f, 0.07f), TenguRed, V(80f, 0, 0));
        h.Add(h.Head, "Tokin", Box, c + V(0, r + 0.02f, 0.1f), V(0.16f, 0.14f, 0.16f), Palette.Dark, V(0, 45f, 0));
        h.Add(h.Head, "Hair", Sphere, c + V(0, 0.02f, -0.12f), V(r * 2.1f, r * 1.9f, r * 1.6f), OniHair);
        h.Add(h.Head, "Brows", Box, c + V(0, 0.1f, r - 0.04f), V(0.32f, 0.05f, 0.06f), OniHair);
        // The row climbs diagonally across the chest: x goes from -0.06 to 0.06 while the height
        // goes through 0.35, 0.55 and 0.75 of the torso.
        for (int i = 0; i < 3; i++)
            h.Add(h.Torso, "Pompom", Sphere, V(0.06f * (i - 1), b.TorsoHeight * (0.35f + 0.2f * i), b.TorsoTop.Y / 2 + 0.03f), new Vector3(0.1f), Pompom);
        foreach (float side in new[] { -1f, 1f })
        {
            // Each wing has its own joint on the upper back, so its feathers are placed relative
            // to that joint and follow it together. Side flips the offset, the yaw and the roll to
            // mirror the pair.
            var wing = Kit.Joint(scene, h.Torso, "Wing", V(side * 0.12f, b.TorsoHeight * 0.8f, -b.TorsoTop.Y / 2 - 0.03f), V(0, side * 28f, side * -30f));
            // Feathers fan out and down from the joint: for i = 0, 1, 2 the centres go out 0.2,
            // 0.32, 0.44, the lengths shrink 0.46, 0.38, 0.3 and the tilt grows by 12 degrees. The
            // step of -0.02 in z layers them so that overlapping feathers do not share a surface.
            for (int i = 0; i < 3; i++)
                h.Add(wing, "Feather", Box, V(side * (0.2f + 0.12f * i), -0.1f * i, -0.02f * i), V(0.46f - 0.08f * i, 0.14f, 0.03f), Feather, V(0, 0, side * -12f * i));
        }
        h.Add(h.Body, "Belt", Box, V(0, 0.1f, 0), V(b.HipsSize.X + 0.03f, 0.07f, b.HipsSize.Z + 0.05f), Pompom);
        return Finish(h);
    }

    /// <summary>A dragon warrior: green scales, golden horns and whiskers, a spiked ridge down the back and a long tail.</summary>
    private static SceneObject DragonModel(Scene scene, Transform? parent)
    {
        var b = new HumanoidBuild
        {
            TorsoBottom = new(0.46f, 0.3f), TorsoTop = new(0.64f, 0.36f), ShoulderHalf = 0.38f, ArmThickness = 0.18f, LegThickness = 0.22f,
            HeadMaterial = DragonScale, HandMaterial = DragonScale, HipsMaterial = Palette.Straw, LegMaterial = DragonDark,
            FootMaterial = DragonDark, Eyes = false,
        };
        var h = Figure(scene, parent, "Dragon Model", b, "skin-dragon");
        var c = h.HeadCentre;
        float r = h.HeadRadius;
        // Replaces the standard eyes, which the build turns off, using the oni's eye material.
        h.Eyes(OniEye, 0.12f, 0.06f, V(0.09f, 0.05f, 0.05f));
        h.Add(h.Head, "Snout", Box, c + V(0, -0.07f, r - 0.02f), V(0.26f, 0.16f, 0.22f), DragonScale);
        h.Add(h.Head, "Nostrils", Box, c + V(0, -0.03f, r + 0.09f), V(0.16f, 0.03f, 0.02f), DragonDark);
        foreach (float side in new[] { -1f, 1f })
        {
            h.Add(h.Head, "Horn", Cone, c + V(side * 0.16f, r + 0.02f, -0.1f), V(0.09f, 0.36f, 0.09f), Palette.Gold, V(-40f, 0, -side * 18f));
            h.Add(h.Head, "Whisker", Box, c + V(side * 0.2f, -0.1f, r - 0.02f), V(0.3f, 0.02f, 0.02f), Palette.Gold, V(0, side * 25f, side * -20f));
        }
        // Spikes run down the back at 0.9, 0.65, 0.4 and 0.15 of the torso's height. A fifth would
        // fall at -0.1, below the torso, so adding one means reducing the 0.25 step.
        for (int i = 0; i < 4; i++)
            h.Add(h.Torso, "Ridge Spike", Cone, V(0, b.TorsoHeight * (0.9f - 0.25f * i), -b.TorsoTop.Y / 2 - 0.02f), V(0.1f, 0.16f, 0.1f), Palette.Gold, V(-70f, 0, 0));
        h.Add(h.Torso, "Belly Plate", Box, V(0, b.TorsoHeight * 0.45f, b.TorsoTop.Y / 2 - 0.02f), V(0.26f, b.TorsoHeight * 0.8f, 0.03f), Palette.Straw);
        var tail = Kit.Joint(scene, h.Body, "Tail", V(0, -0.02f, -b.HipsSize.Z / 2), V(20f, 0, 0));
        // Segments 0.3 long are set 0.2 apart, so neighbours overlap and the tail looks unbroken.
        // The width tapers 0.22, 0.18, 0.14, 0.1 and would turn negative at i = 6, which limits
        // how far the count can grow.
        for (int i = 0; i < 4; i++)
            h.Add(tail, "Tail Segment", Sphere, V(0, -0.06f * i, -0.15f - 0.2f * i), V(0.22f - 0.04f * i, 0.2f - 0.035f * i, 0.3f), DragonScale);
        // Placed by hand just past the last segment, which is centred at y = -0.18, z = -0.75. It
        // does not follow the loop, so move it whenever the segment count or spacing changes.
        h.Add(tail, "Tail Tip", Cone, V(0, -0.26f, -0.96f), V(0.1f, 0.2f, 0.1f), Palette.Gold, V(-100f, 0, 0));
        return Finish(h);
    }

    /// <summary>
    /// The common last step of the model methods in this class: it hands the finished figure's root
    /// to Look, which adds the animator there.
    /// </summary>
    private static SceneObject Finish(Humanoid h) => h.Root;
}
