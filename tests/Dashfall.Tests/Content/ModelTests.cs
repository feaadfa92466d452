/*
 * Checks the model templates, above all the humanoid figures, against what animation, weapons and
 * damage colouring need from them. Theories receive template names, which Named turns back into
 * templates; each test then instantiates into a new Scene and inspects the resulting tree. Collect
 * lists part names, WorldBounds merges renderer boxes into one size, and ModelParts picks out the
 * recolourable and accent renderers. WorldBounds also serves BoardAndSceneryModelTests.
 */
using System.Numerics;
using Dashfall.Content.Models;
using Dashfall.Engine;
using Dashfall.Engine.Animation;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Rendering;
using Dashfall.Engine.Scenes;
using Dashfall.Enemies;

namespace Dashfall.Tests.Content;

public class ModelTests
{
    /// <summary>
    /// Names are passed instead of templates so that each case is reported under a readable name;
    /// Named finds the template again.
    /// </summary>
    public static TheoryData<string> AllTemplates()
    {
        var d = new TheoryData<string>();
        foreach (var t in Models.All) d.Add(t.Name);
        return d;
    }

    public static TheoryData<string> CharacterTemplates()
    {
        var d = new TheoryData<string>();
        foreach (var t in Models.Characters) d.Add(t.Name);
        return d;
    }

    /// <summary>
    /// Single throws on a missing or repeated name, so names must be unique in Models.All, and each
    /// character must be listed there as well.
    /// </summary>
    private static Template Named(string name) => Models.All.Single(t => t.Name == name);

    private static List<Renderer> Renderers(SceneObject root) => root.GetComponentsInChildren<Renderer>();

    /// <summary>
    /// Starts from null and not from an empty box, because a default box sits at the origin and
    /// would stretch the result to reach it. The merged box is written back to b on each pass. With
    /// no renderers the result is the default box, of zero size.
    /// </summary>
    internal static Bounds WorldBounds(IEnumerable<Renderer> renderers)
    {
        Bounds? b = null;
        foreach (var r in renderers)
        {
            if (b is { } cur) { cur.Encapsulate(r.Bounds); b = cur; }
            else b = r.Bounds;
        }
        return b ?? default;
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Every_template_builds_headless_draws_something_and_survives_frames(string name)
    {
        var scene = new Scene();
        var root = Named(name).Instantiate(scene, null, new Vector3(3, 0, 7), Quaternion.Identity);
        // Running frames gives the model's components a chance to act, so the position check below
        // also shows that nothing moved the root.
        scene.AdvanceFrames(2);

        Assert.True(root.IsAlive);
        Assert.Equal(new Vector3(3, 0, 7), root.Transform.Position);
        Assert.NotEmpty(Renderers(root));
        // Assert.All passes on an empty list, so a model drawn without mesh renderers is accepted
        // here; the line above is what demands something visible.
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(), r => { Assert.NotNull(r.Mesh); Assert.NotNull(r.SharedMaterial); });
    }

    [Theory]
    [MemberData(nameof(CharacterTemplates))]
    public void Figures_carry_every_joint_once_unscaled_with_the_hands_on_their_arms(string name)
    {
        var scene = new Scene();
        var root = Named(name).Instantiate(scene);
        var names = new List<string>();
        Collect(root.Transform, names);

        foreach (var joint in ModelParts.HumanoidJoints)
        {
            // FindDeep returns a single match, so a second part with the same name would leave it
            // to the search order which one gets posed.
            Assert.Equal(1, names.Count(n => n == joint));
            // A weapon parented to a hand keeps its size only when no joint above it is scaled.
            Assert.Equal(Vector3.One, root.Transform.FindDeep(joint)!.LossyScale);
        }
        Assert.Same(root.Transform.FindDeep(ModelParts.ArmR), root.Transform.FindDeep(ModelParts.RightHand)!.Parent);
        Assert.Same(root.Transform.FindDeep(ModelParts.ArmL), root.Transform.FindDeep(ModelParts.LeftHand)!.Parent);

        // The hands hang below the shoulders on the figure's own side (+x is its right).
        var handR = root.Transform.FindDeep(ModelParts.HandR)!.Position;
        var handL = root.Transform.FindDeep(ModelParts.HandL)!.Position;
        Assert.True(handR.X > 0.15f && handL.X < -0.15f, $"hands at {handR} and {handL}");
        Assert.InRange(handR.Y, 0.4f, 1.2f);

        // The top of the box counts as the height only because the soles are at y = 0, which the
        // next check holds to within a hundredth.
        var height = WorldBounds(Renderers(root)).Max.Y;
        Assert.InRange(height, 1.7f, 3.2f);
        Assert.InRange(WorldBounds(root.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name.StartsWith("Foot", StringComparison.Ordinal))).Min.Y, -0.01f, 0.01f);
    }

    /// <summary>
    /// Walks depth first, each part before its children. The root's own name is left out, so
    /// figures are not told apart by their template names.
    /// </summary>
    private static void Collect(Transform t, List<string> names)
    {
        foreach (var c in t.Children) { names.Add(c.SceneObject.Name); Collect(c, names); }
    }

    [Theory]
    [MemberData(nameof(CharacterTemplates))]
    public void The_humanoid_poses_find_every_part_they_drive(string name)
    {
        var scene = new Scene();
        var root = Named(name).Instantiate(scene);
        var driver = ProceduralPoses.CreateHumanoidDriver();
        // The driver looks its parts up under the object that carries the Animator, so the
        // Animator goes on the figure's root.
        driver.Bind(root.AddComponent<Animator>());
        // Part i of the driver belongs to entry i of HumanoidParts, which is how a failure can
        // name the missing part.
        for (int i = 0; i < ProceduralPoses.HumanoidParts.Count; i++)
            Assert.True(driver.GetPart(i) != null, $"{name} lacks {ProceduralPoses.HumanoidParts[i]}");
    }

    [Theory]
    [MemberData(nameof(CharacterTemplates))]
    public void Recolourable_parts_share_one_main_material_of_their_own_instance(string name)
    {
        var scene = new Scene();
        var a = Named(name).Instantiate(scene);
        var b = Named(name).Instantiate(scene);

        // These are the renderers that share the recolourable material; the checks below tie the
        // choice to the clothing and to a single material.
        var main = ModelParts.MainRenderers(a);
        // The clothing is what takes the damage colour: the chest and the upper arms at least.
        Assert.Contains(main, r => r.SceneObject.Name == "Chest");
        Assert.Equal(2, main.Count(r => r.SceneObject.Name == "Upper Arm"));
        var material = main[0].SharedMaterial!;
        Assert.Equal(ModelParts.MainMaterialSlot, material.Name);
        Assert.All(main, r => Assert.Same(material, r.SharedMaterial));

        // Parts that keep their colour are marked, and never hold the main material.
        var detail = a.GetComponentsInChildren<MeshRenderer>().Except(main).ToList();
        // Guards the next line, which would pass without checking anything if the list were empty.
        Assert.NotEmpty(detail);
        Assert.All(detail, r => Assert.NotSame(material, r.SharedMaterial));

        // Greying one figure must not grey another built from the same template.
        Assert.NotSame(material, ModelParts.MainMaterial(b));
        material.Color = Color.Gray;
        Assert.NotEqual(Color.Gray, ModelParts.MainMaterial(b)!.Color);
    }

    [Fact]
    public void The_players_accent_parts_share_their_own_material_and_stay_out_of_the_greyed_set()
    {
        var root = Models.PlayerCharacter.Instantiate(new Scene());
        var accent = ModelParts.AccentRenderers(root);
        Assert.True(accent.Count >= 2);
        Assert.All(accent, r => Assert.Same(accent[0].SharedMaterial, r.SharedMaterial));
        Assert.Equal(ModelParts.AccentMaterialSlot, accent[0].SharedMaterial!.Name);
        // A part in both sets would lose its accent colour when the main material is greyed.
        Assert.Empty(accent.Intersect(ModelParts.MainRenderers(root)));
    }

    [Fact]
    public void Enemy_figures_differ_from_each_other_in_parts_and_proportions()
    {
        var scene = new Scene();
        // A figure's signature is the set of its part names together with its overall size.
        var signatures = new Dictionary<EnemyModel, (HashSet<string> parts, Vector3 size)>();
        foreach (EnemyModel m in Enum.GetValues<EnemyModel>())
        {
            var root = Models.ForEnemy(m).Instantiate(scene);
            var names = new List<string>();
            Collect(root.Transform, names);
            signatures[m] = (names.ToHashSet(), WorldBounds(Renderers(root)).Size);
        }
        var models = signatures.Keys.ToArray();
        // Starting j after i compares each pair once and no model with itself; four models would
        // make six pairs.
        for (int i = 0; i < models.Length; i++)
            for (int j = i + 1; j < models.Length; j++)
            {
                var (pi, si) = signatures[models[i]];
                var (pj, sj) = signatures[models[j]];
                // Two figures count as alike only if their part names match and their sizes lie
                // within 0.05. The same parts on a body 0.1 taller pass as different.
                Assert.False(pi.SetEquals(pj) && Vector3.Distance(si, sj) < 0.05f, $"{models[i]} and {models[j]} look the same");
            }
    }

    [Fact]
    public void An_enemy_theme_maps_every_look_to_its_model_and_names_a_hand_each_model_has()
    {
        var theme = Models.CreateEnemyTheme();
        var scene = new Scene();
        // The pairs are written out by hand, so a new EnemyModel is checked here only once it has
        // a row.
        var byModel = new Dictionary<EnemyModel, Template?>
        {
            [EnemyModel.Ninja] = theme.NinjaModelTemplate, [EnemyModel.Samurai] = theme.SamuraiModelTemplate,
            [EnemyModel.SamuraiLeader] = theme.SamuraiLeaderModelTemplate, [EnemyModel.SamuraiGrunt] = theme.SamuraiGruntModelTemplate,
            [EnemyModel.Geisha] = theme.GeishaModelTemplate, [EnemyModel.Sensei] = theme.SenseiModelTemplate,
            [EnemyModel.VillageMan] = theme.VillageManModelTemplate, [EnemyModel.VillageWoman] = theme.VillageWomanModelTemplate,
        };
        foreach (var (model, template) in byModel)
        {
            Assert.Same(Models.ForEnemy(model), template);
            var root = template!.Instantiate(scene);
            // The theme holds one hand name for all its models, so a figure that named its hand
            // differently would have nowhere to hold a weapon.
            Assert.NotNull(root.Transform.FindDeep(theme.HandTransformName));
        }
    }

    [Fact]
    public void A_scaled_enemy_model_is_the_same_figure_larger()
    {
        var scene = new Scene();
        var one = Models.Samurai.Instantiate(scene);
        var big = Models.EnemyTemplate(EnemyModel.Samurai, 1.6f).Instantiate(scene);
        // The final 3 is the number of decimals compared. A figure 2 units tall must come out 3.2
        // tall at a scale of 1.6.
        Assert.Equal(WorldBounds(Renderers(one)).Size.Y * 1.6f, WorldBounds(Renderers(big)).Size.Y, 3);
    }
}
